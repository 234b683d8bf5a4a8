/*
 * Grades an ErrorEvent; JsonLinesAnalytics writes the member's name as its severity.
 */
namespace Brakmoor.Platform.Services;

public enum AnalyticsErrorSeverity
{
    Error,
    Critical,
}
