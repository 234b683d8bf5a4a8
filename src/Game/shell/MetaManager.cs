using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;

namespace Brakmoor.Shell;

/// <summary>
/// Starts the social network's SDK and tells it the app is in use: once it is initialised, and at
/// every return to the foreground after that. Lives for the whole run; a second one removes itself.
/// </summary>
public sealed class MetaManager : Component
{
    public const string LogTag = "[MetaManager]";

    private static MetaManager? instance;

    public static MetaManager? Instance => instance;

    private static ISocialService Sdk => GameServices.Social;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
        DontDestroyOnLoad(GameObject);
        try
        {
            if (Sdk.IsInitialized) Sdk.ActivateApp();
            else Sdk.Init(OnInitialized);
        }
        catch (Exception e) { Log.Error($"{LogTag} The social SDK failed to start: {e.Message}"); }
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    private static void OnInitialized()
    {
        if (!Sdk.IsInitialized)
        {
            Log.Error($"{LogTag} The social SDK failed to initialise; no activation is reported this run.");
            return;
        }
        Sdk.ActivateApp();
        Log.Info($"{LogTag} The social SDK is initialised.");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || Instance != this || !Sdk.IsInitialized) return;
        Sdk.ActivateApp();
    }

    public void LogAppEvent(string eventName) => Send(eventName, null);

    public void LogAppEvent(string eventName, float valueToSum) => Send(eventName, valueToSum);

    private static void Send(string eventName, float? valueToSum)
    {
        if (!Sdk.IsInitialized) return;
        try { Sdk.LogAppEvent(eventName, valueToSum); }
        catch (Exception e) { Log.Warning($"{LogTag} The app event {eventName} was not sent: {e.Message}"); }
    }
}
