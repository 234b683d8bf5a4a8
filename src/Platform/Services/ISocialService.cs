namespace Brakmoor.Platform.Services;

/// <summary>
/// The social network's SDK as the game calls it: initialised once with a completion that comes on
/// the main thread, told each time the app becomes active, and given app events.
/// </summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; the completion comes once, whether or not it worked (ask <see cref="IsInitialized"/>).</summary>
    void Init(Action onComplete);

    /// <summary>Reports that the app is in use now (at start and at every return to the foreground).</summary>
    void ActivateApp();

    void LogAppEvent(string eventName, float? valueToSum);
}
