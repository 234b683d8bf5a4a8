using System.Globalization;

namespace Brakmoor.Platform.Timing;

/// <summary>Instants as ISO 8601 text with seven fractional digits and "Z"; dates as "yyyy-MM-dd".</summary>
public static class IsoTime
{
    private const string RoundTripFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";
    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>A local instant is turned to UTC first; an unspecified one is taken as UTC.</summary>
    public static string ToRoundTrip(DateTime utc)
    {
        if (utc.Kind == DateTimeKind.Local) utc = utc.ToUniversalTime();
        return utc.ToString(RoundTripFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>The same text as <see cref="ToRoundTrip"/>, written into <paramref name="destination"/>.</summary>
    public static bool TryFormatRoundTrip(DateTime utc, Span<char> destination, out int written)
    {
        if (utc.Kind == DateTimeKind.Local) utc = utc.ToUniversalTime();
        return utc.TryFormat(destination, out written, RoundTripFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>Reads ISO 8601 text with "Z" or an offset (or none, taken as UTC) into a UTC instant.</summary>
    public static bool TryParseRoundTrip(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed))
            return false;
        // Only ISO 8601 forms: a date with dashes, then 'T'.
        if (text.Length < 11 || text[4] != '-' || text[7] != '-' || text[10] != 'T') return false;
        utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        return true;
    }

    public static string ToDateText(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParseDate(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
}
