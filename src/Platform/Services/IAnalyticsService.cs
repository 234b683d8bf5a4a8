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

    /// <summary>A name from characters (a level's, say): a service that can write it without a string does.</summary>
    void ProgressionEvent(ProgressionStatus status, ReadOnlySpan<char> name) => ProgressionEvent(status, name.ToString());

    void DesignEvent(string name);

    /// <summary>A name from characters (a prefix and a tutorial's name, say).</summary>
    void DesignEvent(ReadOnlySpan<char> name) => DesignEvent(name.ToString());

    void DesignEvent(string name, float value);

    void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);

    void ErrorEvent(AnalyticsErrorSeverity severity, string message);
}
