namespace Brakmoor.Platform.Services;

/// <summary>The two analytics services in use: events in memory until the desktop points them at the data folder.</summary>
public static class Analytics
{
    private static IAnalyticsService service = new JsonLinesAnalytics();
    private static ISecondAnalyticsService second = new StandInSecondAnalytics();

    public static IAnalyticsService Service
    {
        get => service;
        set
        {
            var next = value ?? new JsonLinesAnalytics();
            if (!ReferenceEquals(next, service)) CloseFile(service);
            service = next;
        }
    }

    public static ISecondAnalyticsService Second
    {
        get => second;
        set => second = value ?? new StandInSecondAnalytics();
    }

    /// <summary>Fresh in-memory services (a new run of the game, or between tests).</summary>
    public static void Reset()
    {
        CloseFile(service);
        service = new JsonLinesAnalytics();
        second = new StandInSecondAnalytics();
    }

    // A service replaced lets its file go; every event already reached it as it was sent.
    private static void CloseFile(IAnalyticsService old) => (old as JsonLinesAnalytics)?.Close();
}
