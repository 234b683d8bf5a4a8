namespace Brakmoor.Platform.Services;

/// <summary>
/// The desktop's second analytics service: it reports itself ready after a number of asks, or
/// never (for the start-up's time-out). It sends nothing anywhere.
/// </summary>
public sealed class StandInSecondAnalytics : ISecondAnalyticsService
{
    private int asks;

    /// <summary>How many times "ready?" is answered no after initialising; negative never answers yes.</summary>
    public int AsksBeforeReady { get; set; } = 2;

    public bool Started { get; private set; }

    public void Initialize() => Started = true;

    public bool IsInitialized
    {
        get
        {
            if (!Started || AsksBeforeReady < 0) return false;
            return asks++ >= AsksBeforeReady;
        }
    }
}
