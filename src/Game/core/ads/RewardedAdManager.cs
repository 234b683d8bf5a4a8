using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>
/// The scene's side of the rewarded ads: it tells the ad buttons when an ad is ready and hands their
/// presses to <see cref="MaxAdsManager"/>. The game's time stands still while an ad is shown.
/// </summary>
public sealed class RewardedAdManager : Component
{
    public const string LogSource = "RewardedAdManager";

    /// <summary>The named pause held while an ad is on screen.</summary>
    public const string PauseRequester = "RewardedAd";

    public static RewardedAdManager? instance;

    /// <summary>Readiness changed (and once at each scene start, changed or not).</summary>
    // Kept as a list: an ad button shown again (a chest card, a panel) subscribes without making an invocation list.
    private static readonly EventList<bool> readinessChanged = new();
    public static event Action<bool>? OnReadinessChanged { add => readinessChanged.Add(value); remove => readinessChanged.Remove(value); }

    /// <summary>An ad was watched to its reward.</summary>
    public static event Action? OnRewardedAdWatched;

    /// <summary>The readiness last published; it survives scene reloads.</summary>
    public static bool lastKnownReady;

    public PauseManager? pauseManager;

    public bool IsReady => MaxAdsManager.IsRewardedReady;

    protected override void Awake() => Singletons.Claim(ref instance, this);

    // The scene's listeners hear one readiness at its start, whatever came before.
    protected override void Start()
    {
        lastKnownReady = MaxAdsManager.IsRewardedReady;
        readinessChanged.Raise(lastKnownReady, LogSource);
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
        ReleaseTime();
    }

    public static void NotifyReadinessChanged(bool isReady)
    {
        if (isReady == lastKnownReady) return;
        lastKnownReady = isReady;
        readinessChanged.Raise(isReady, LogSource);
    }

    public void ShowAd(string placementName, Action<bool>? onResult)
    {
        if (!MaxAdsManager.IsRewardedReady)
        {
            Log.Warning("[RewardedAdManager] ShowAd called but no ad ready. Placement: " + placementName);
            MaxAdsManager.SafeInvoke(onResult, false, "ShowAd");
            return;
        }
        HoldTime();
        MaxAdsManager.ShowRewarded(rewarded =>
        {
            // A display that replaced this one still holds the time.
            if (!MaxAdsManager.IsDisplayPending) ReleaseTime();
            if (rewarded) Listeners.Raise(OnRewardedAdWatched, LogSource);
            onResult?.Invoke(rewarded);
        }, placementName);
    }

    /// <summary>Forgets the published readiness and the listeners (between tests).</summary>
    public static void ResetStatics()
    {
        lastKnownReady = false;
        readinessChanged.Clear();
        OnRewardedAdWatched = null;
    }

    private void HoldTime()
    {
        var pauses = pauseManager ? pauseManager : PauseManager.instance;
        if (pauses) pauses!.RequestPause(PauseRequester);
    }

    private void ReleaseTime()
    {
        var pauses = pauseManager ? pauseManager : PauseManager.instance;
        if (pauses) pauses!.RemovePause(PauseRequester);
    }
}
