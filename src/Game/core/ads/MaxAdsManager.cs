using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Core;

/// <summary>
/// The one road to the rewarded-ad service, for the whole run: started before the first scene, it
/// keeps one ad loaded, retries a failed load after 2, 4, 8 … seconds (at most 64) of real time, and
/// turns the service's callbacks into exactly one result per display: true only when the reward came
/// before the ad was closed.
/// </summary>
public static class MaxAdsManager
{
    public const float MaxRetryDelaySeconds = 64f;
    public const float DefaultRetryBaseDelaySeconds = 2f;
    public const string RunnerName = "[MaxAdsManager]";
    private const string Tag = "[MaxAdsManager]";

    /// <summary>The hidden object that owns the retry waits; it survives scene reloads.</summary>
    public sealed class Runner : Component
    {
        public Routine? Run(IEnumerator routine) => StartRoutine(routine);
    }

    private static MaxAdsConfig? config;
    private static bool configLoaded;
    private static Runner? runner;
    private static IRewardedAdService? sdk;
    private static bool isInitialized;
    private static bool initAttempted;
    private static int rewardedRetryAttempt;
    private static Action<bool>? pendingRewardedCallback;
    private static bool rewardEarnedThisDisplay;

    /// <summary>Raised once: true when the service is ready, false when there is no configuration.</summary>
    public static event Action<bool>? OnInitialized;

    /// <summary>Raised on every paid impression with the service's information.</summary>
    public static event Action<string, RewardedAdInfo>? OnRewardedAdImpression;

    /// <summary>The configuration, read from the resource on first use; null when there is none. Tests set their own.</summary>
    public static MaxAdsConfig? Config
    {
        get
        {
            if (configLoaded) return config;
            configLoaded = true;
            config = ContentLoader.ResourceExists(MaxAdsConfig.ResourceName) ? ContentLoader.LoadResource<MaxAdsConfig>(MaxAdsConfig.ResourceName, null, CoreJson.Options) : null;
            return config;
        }
        set
        {
            configLoaded = true;
            config = value;
        }
    }

    public static bool IsInitialized => isInitialized;

    public static string RewardedAdUnitId => Config?.RewardedAdUnitId ?? string.Empty;

    public static bool IsRewardedReady
    {
        get
        {
            if (!isInitialized || sdk is null) return false;
            string unit = RewardedAdUnitId;
            return unit.Length > 0 && sdk.IsRewardedReady(unit);
        }
    }

    /// <summary>A display waits for its result.</summary>
    public static bool IsDisplayPending => pendingRewardedCallback is not null;

    /// <summary>Failed loads in a row since the last one that succeeded.</summary>
    public static int RetryAttempt => rewardedRetryAttempt;

    /// <summary>The start-up hook, run before the first scene is built.</summary>
    public static void AutoInitialize() => Initialize();

    // The undos of what Initialize subscribed to, released by ResetState.
    private static readonly Subscriptions sdkListeners = new();

    public static void Initialize()
    {
        if (initAttempted) return;
        initAttempted = true;
        var cfg = Config;
        if (cfg is null)
        {
            Log.Error($"{Tag} No ads configuration found at the resource path \"{MaxAdsConfig.ResourceName}\" (content/resources/{MaxAdsConfig.ResourceName}.json); rewarded ads are disabled.");
            Raise(OnInitialized, false);
            return;
        }
        EnsureRunner();
        sdk = RewardedAds.Service;
        sdk.SdkInitialized += OnSdkInitialized;
        sdkListeners.Add(sdk, s => s.SdkInitialized -= OnSdkInitialized);
        sdk.RewardedLoaded += OnRewardedLoaded;
        sdkListeners.Add(sdk, s => s.RewardedLoaded -= OnRewardedLoaded);
        sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        sdkListeners.Add(sdk, s => s.RewardedLoadFailed -= OnRewardedLoadFailed);
        sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
        sdkListeners.Add(sdk, s => s.RewardedDisplayFailed -= OnRewardedDisplayFailed);
        sdk.RewardReceived += OnRewardedReceivedReward;
        sdkListeners.Add(sdk, s => s.RewardReceived -= OnRewardedReceivedReward);
        sdk.RewardedHidden += OnRewardedHidden;
        sdkListeners.Add(sdk, s => s.RewardedHidden -= OnRewardedHidden);
        sdk.RevenuePaid += OnRewardedRevenuePaid;
        sdkListeners.Add(sdk, s => s.RevenuePaid -= OnRewardedRevenuePaid);
        if (cfg.VerboseLogging) sdk.SetVerboseLogging(true);
        sdk.Initialize();
    }

    public static void LoadRewarded()
    {
        string unit = RewardedAdUnitId;
        if (unit.Length == 0)
        {
            Log.Warning($"{Tag} No rewarded ad unit id set for this platform in MaxAdsConfig — rewarded ads disabled.");
            return;
        }
        sdk?.LoadRewarded(unit);
    }

    /// <summary>Shows the loaded ad; <paramref name="onResult"/> hears the outcome exactly once.</summary>
    public static void ShowRewarded(Action<bool>? onResult, string placement)
    {
        if (!IsRewardedReady)
        {
            SafeInvoke(onResult, false, "ShowRewarded");
            return;
        }
        // An earlier press still waiting hears false, so that every press gets its one result.
        var earlier = pendingRewardedCallback;
        pendingRewardedCallback = onResult;
        rewardEarnedThisDisplay = false;
        if (earlier is not null)
        {
            Log.Warning($"{Tag} A new display replaces one that had no result yet; the earlier one is answered false.");
            SafeInvoke(earlier, false, "ShowRewarded");
        }
        sdk!.ShowRewarded(RewardedAdUnitId, placement);
    }

    /// <summary>Seconds before the retry after the n-th failed load in a row: base × 2^(n−1), at most 64.</summary>
    public static float RetryDelaySeconds(int attempt)
    {
        float baseDelay = Config?.RetryBaseDelaySeconds ?? DefaultRetryBaseDelaySeconds;
        double delay = baseDelay * Math.Pow(2d, Math.Max(attempt - 1, 0));
        return (float)Math.Min(delay, MaxRetryDelaySeconds);
    }

    /// <summary>Each failure schedules its own retry, in real time, so a paused game does not hold it.</summary>
    public static void ScheduleRetry(int attempt, Action loadAction)
    {
        float delay = RetryDelaySeconds(attempt);
        Log.Info($"{Tag} Rewarded load failed ({attempt} in a row); retrying in {delay:0.#} s.");
        EnsureRunner();
        runner!.Run(DelayedCall(delay, loadAction));
    }

    public static void SafeInvoke(Action<bool>? callback, bool value, string source)
    {
        if (callback is null) return;
        try { callback(value); }
        catch (Exception e) { Log.Error($"{Tag} {source} callback threw: {e.Message}"); }
    }

    public static void EnsureRunner()
    {
        if (runner) return;
        var go = new GameObject(RunnerName);
        EngineObject.DontDestroyOnLoad(go);
        runner = go.AddComponent<Runner>();
    }

    public static IEnumerator DelayedCall(float delay, Action? action)
    {
        yield return Wait.RealSeconds(delay);
        action?.Invoke();
    }

    /// <summary>Forgets the run's state and callbacks (between tests: a fresh process).</summary>
    public static void ResetState()
    {
        sdk = null;
        config = null;
        configLoaded = false;
        runner = null;
        isInitialized = false;
        initAttempted = false;
        rewardedRetryAttempt = 0;
        pendingRewardedCallback = null;
        rewardEarnedThisDisplay = false;
        OnInitialized = null;
        OnRewardedAdImpression = null;
        sdkListeners.Release();
    }

    private static void OnSdkInitialized()
    {
        isInitialized = true;
        LoadRewarded();
        Raise(OnInitialized, true);
    }

    private static void OnRewardedLoaded(string adUnitId)
    {
        rewardedRetryAttempt = 0;
        RewardedAdManager.NotifyReadinessChanged(true);
    }

    private static void OnRewardedLoadFailed(string adUnitId, string error)
    {
        rewardedRetryAttempt += 1;
        ScheduleRetry(rewardedRetryAttempt, LoadRewarded);
        RewardedAdManager.NotifyReadinessChanged(false);
    }

    private static void OnRewardedDisplayFailed(string adUnitId, string error)
    {
        Log.Warning($"{Tag} The rewarded ad could not be shown: {error}");
        ResolveRewarded(false);
        LoadRewarded();
    }

    private static void OnRewardedReceivedReward(string adUnitId) => rewardEarnedThisDisplay = true;

    private static void OnRewardedHidden(string adUnitId)
    {
        ResolveRewarded(rewardEarnedThisDisplay);
        LoadRewarded();
    }

    private static void OnRewardedRevenuePaid(string adUnitId, RewardedAdInfo info)
    {
        var handlers = OnRewardedAdImpression;
        if (handlers is null) return;
        try { handlers(adUnitId, info); }
        catch (Exception e) { Log.Exception(e, $"{Tag} An impression listener failed"); }
    }

    private static void ResolveRewarded(bool rewarded)
    {
        var receiver = pendingRewardedCallback;
        pendingRewardedCallback = null;
        rewardEarnedThisDisplay = false;
        SafeInvoke(receiver, rewarded, "ShowRewarded");
        RewardedAdManager.NotifyReadinessChanged(IsRewardedReady);
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null) return;
        try { handlers(value); }
        catch (Exception e) { Log.Exception(e, $"{Tag} An initialisation listener failed"); }
    }
}
