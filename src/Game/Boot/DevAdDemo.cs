using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>Developer mode only: plays a rewarded ad as soon as one is loaded, so its overlay can be seen (and pictured).</summary>
public sealed class DevAdDemo : Component
{
    public const string Placement = "dev_demo";

    private bool shown;

    public static DevAdDemo? Open(GameHost host)
    {
        if (!host.DevMode) return null;
        DevAdDemo? dev = null;
        host.Scene.Build(() => dev = new GameObject(nameof(DevAdDemo)).AddComponent<DevAdDemo>());
        return dev;
    }

    protected override void Update()
    {
        var ads = RewardedAdManager.instance;
        if (shown || !ads || !MaxAdsManager.IsRewardedReady) return;
        shown = true;
        ads!.ShowAd(Placement, rewarded => Log.Info($"[Dev] The demo ad ended: {(rewarded ? "reward earned" : "no reward")}."));
    }
}
