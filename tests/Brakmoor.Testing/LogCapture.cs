/*
 * Listens to the log from construction until Dispose, so wrap it in a using to stop collecting.
 * Writes and searches lock the same list, as lines may come from other threads.
 */
namespace Brakmoor.Platform;

/// <summary>Collects log lines while alive; tests assert on them.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => Log.AddSink(this);

    /// <summary>
    /// The live list, not a snapshot: it grows as lines arrive.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (lines)
        {
            foreach (var l in lines)
                if ((level is null || l.Level == level) && l.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>
    /// Counts matching lines, not occurrences: a line holding the fragment twice adds one.
    /// </summary>
    public int Count(string fragment)
    {
        int n = 0;
        lock (lines)
        {
            foreach (var l in lines)
                if (l.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Dispose() => Log.RemoveSink(this);
}
