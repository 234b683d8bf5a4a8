namespace Brakmoor.Platform.Services;

/// <summary>The second analytics service: the game only starts it and waits to hear it is ready.</summary>
public interface ISecondAnalyticsService
{
    void Initialize();

    /// <summary>The service's library has finished starting.</summary>
    bool IsInitialized { get; }
}
