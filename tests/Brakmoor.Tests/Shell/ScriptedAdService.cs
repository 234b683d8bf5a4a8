/*
 * Records what the ad code asks for and answers only through the Fire methods, so a test decides
 * the order of callbacks. Those that change readiness set the flag before raising their event, so
 * a handler that asks IsRewardedReady already gets the new state.
 */
using Brakmoor.Platform.Services;

namespace Brakmoor.Tests.Shell;

/// <summary>An ad service that does what the test says, when it says: each callback is fired by hand.</summary>
internal sealed class ScriptedAdService : IRewardedAdService
{
    /// <summary>
    /// One flag for all ad units: the id passed to IsRewardedReady is ignored.
    /// </summary>
    public bool ready;
    /// <summary>
    /// Requests in call order; tests compare these texts exactly.
    /// </summary>
    public readonly List<string> calls = new();

    public event Action? SdkInitialized;
    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string, string>? RewardedDisplayFailed;
    public event Action<string>? RewardReceived;
    public event Action<string>? RewardedHidden;
    public event Action<string, RewardedAdInfo>? RevenuePaid;

    public void SetVerboseLogging(bool enabled) => calls.Add($"verbose {enabled}");
    public void Initialize() => calls.Add("initialize");
    public void LoadRewarded(string adUnitId) => calls.Add($"load {adUnitId}");
    public bool IsRewardedReady(string adUnitId) => ready;
    public void ShowRewarded(string adUnitId, string placement) => calls.Add($"show {adUnitId} {placement}");

    public void FireInitialized() => SdkInitialized?.Invoke();

    /// <summary>Ready, with an ad loaded.</summary>
    public void FireStarted()
    {
        FireInitialized();
        FireLoaded();
    }

    public void FireLoaded() { ready = true; RewardedLoaded?.Invoke("u"); }
    public void FireLoadFailed() { ready = false; RewardedLoadFailed?.Invoke("u", "no fill"); }
    public void FireDisplayFailed() { ready = false; RewardedDisplayFailed?.Invoke("u", "broken"); }
    /// <summary>
    /// Leaves ready as it is and does not close the ad; a test follows it with FireHidden.
    /// </summary>
    public void FireReward() => RewardReceived?.Invoke("u");
    public void FireHidden() { ready = false; RewardedHidden?.Invoke("u"); }
    public void FireRevenue() => RevenuePaid?.Invoke("u", new RewardedAdInfo("u", "Scripted", "p", 0d));
}
