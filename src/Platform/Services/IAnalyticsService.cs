namespace Brakmoor.Platform.Services;

/// <summary>
/// The analytics service events are reported to. Any call may throw (a service that is down or was
/// never set up); the game's facade guards every call.
/// </summary>
public interface IAnalyticsService
{
    void Initialize();

    bool IsInitialized { get; }

    void ProgressionEvent(ProgressionStatus status, string name);

    void DesignEvent(string name);

    void DesignEvent(string name, float value);

    void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);

    void ErrorEvent(AnalyticsErrorSeverity severity, string message);
}
