using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.UI;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Shell;

/// <summary>
/// The rewarded-ad road on a headless host: the stand-in service (or a scripted one), a pause manager,
/// the scene's ad manager and one reward button on a canvas, every result noted.
/// </summary>
internal sealed class AdsScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly StandInRewardedAds standIn = new();
    public PauseManager pauses = null!;
    public RewardedAdManager manager = null!;
    public RewardedAdButton button = null!;
    public readonly List<bool> results = new();
    public int started;
    public readonly List<bool> initialized = new();

    /// <summary>Every readiness the scene's listeners heard, the scene start's first.</summary>
    public readonly List<bool> readiness = new();

    /// <param name="service">Another service than the stand-in; null keeps the stand-in.</param>
    /// <param name="config">The ads settings; the shipped ones' values when not given.</param>
    public AdsScene(IRewardedAdService? service = null, MaxAdsConfig? config = null, bool noConfig = false, bool withManager = true, Action<StandInRewardedAds>? setUp = null, string[]? expectErrors = null)
    {
        host = new HeadlessHost();
        if (expectErrors is not null) host.ExpectErrors(expectErrors);
        setUp?.Invoke(standIn);
        RewardedAds.Service = service ?? standIn;
        MaxAdsManager.Config = noConfig ? null : config ?? new MaxAdsConfig { androidRewardedAdUnitId = "test-rewarded" };
        host.Build(() =>
        {
            var canvasGo = new GameObject("Canvas");
            canvasGo.AddComponent<Canvas>();
            canvasGo.AddComponent<CanvasScaler>();
            pauses = new GameObject(nameof(PauseManager)).AddComponent<PauseManager>();
            if (withManager) manager = AdsSceneBuilder.Build(pauses);
            button = RewardedAdButtonBuilder.Build(canvasGo.Transform, "Reward Button", "Double", "test_placement", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 130f));
        });
        button.OnAdResult += results.Add;
        button.OnAdStarted += () => started++;
        MaxAdsManager.OnInitialized += initialized.Add;
        RewardedAdManager.OnReadinessChanged += readiness.Add;
        MaxAdsManager.Initialize();
        host.Step();
    }

    public bool Pressable => button.button!.IsInteractable();

    public void PressButton() => Tap(button.button!);

    public void Tap(Component target) => host.Tap(((RectTransform)target.Transform).ScreenRect.Center);

    /// <summary>Presses the overlay's one button (Close, or Claim once the countdown is over).</summary>
    public void PressOverlay() => Tap(standIn.Overlay!.button!);

    /// <summary>Plays on until the stand-in has an ad loaded (start-up 0.3 s, load 1 s).</summary>
    public void WaitUntilReady() => Assert.True(host.RunUntil(() => MaxAdsManager.IsRewardedReady, 120f), "an ad is loaded");

    public void Dispose() => host.Dispose();
}
