namespace Brakmoor.Platform.Services;

/// <summary>
/// The rewarded-video service as the game calls it. Every load ends in one loaded or load-failed
/// callback; every display that starts ends in one hidden or display-failed callback, a reward
/// received (when earned) coming before the hidden one; all callbacks arrive on the main thread.
/// </summary>
public interface IRewardedAdService
{
    event Action? SdkInitialized;
    event Action<string>? RewardedLoaded;
    event Action<string, string>? RewardedLoadFailed;
    event Action<string, string>? RewardedDisplayFailed;
    event Action<string>? RewardReceived;
    event Action<string>? RewardedHidden;
    event Action<string, RewardedAdInfo>? RevenuePaid;

    void SetVerboseLogging(bool enabled);

    void Initialize();

    void LoadRewarded(string adUnitId);

    bool IsRewardedReady(string adUnitId);

    void ShowRewarded(string adUnitId, string placement);
}
