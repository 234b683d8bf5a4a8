using System.Diagnostics.CodeAnalysis;

namespace Brakmoor.Platform;

/// <summary>
/// One copy of each of a reading's equal strings. Records read from a file repeat a few names and
/// colours many times over, and the reader makes a string of its own for each; what is kept for the
/// whole game keeps one of each instead.
/// </summary>
public sealed class SharedStrings
{
    private readonly HashSet<string> kept = new(StringComparer.Ordinal);

    /// <summary>The kept copy equal to <paramref name="value"/>; the value itself when it is the first.</summary>
    [return: NotNullIfNotNull(nameof(value))]
    public string? Share(string? value)
    {
        if (value is null) return null;
        if (kept.TryGetValue(value, out var copy)) return copy;
        kept.Add(value);
        return value;
    }

    /// <summary>Replaces each string of the list by its kept copy.</summary>
    public void ShareAll(string?[]? values)
    {
        if (values is null) return;
        for (int i = 0; i < values.Length; i++) values[i] = Share(values[i]);
    }
}
