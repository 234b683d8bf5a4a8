namespace Brakmoor.Platform.Services;

/// <summary>
/// The social network's SDK on the desktop: it initialises a moment after it is asked to (or, told
/// to fail, completes without being initialised), and logs each activation and app event. The
/// completion comes through <see cref="MainThread"/>.
/// </summary>
public sealed class StandInSocialService : ISocialService
{
    public const string LogTag = "[SocialStandIn]";

    public float InitDelaySeconds { get; set; } = 0.2f;

    /// <summary>The initialisation completes without the SDK being initialised.</summary>
    public bool FailInit { get; set; }

    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public int InitRequests { get; private set; }

    public void Init(Action onComplete)
    {
        InitRequests++;
        Log.Info($"{LogTag} Init");
        bool fail = FailInit;
        MainThread.PostAfter(InitDelaySeconds, () =>
        {
            if (!fail) IsInitialized = true;
            onComplete();
        });
    }

    public void ActivateApp()
    {
        Activations++;
        Log.Info($"{LogTag} ActivateApp ({Activations})");
    }

    public void LogAppEvent(string eventName, float? valueToSum) =>
        Log.Info(valueToSum is float v ? $"{LogTag} App event {eventName} ({v})" : $"{LogTag} App event {eventName}");
}
