namespace Brakmoor.Platform.Hosting;

/// <summary>
/// Keeps every error line logged while a headless host lives and finds the first one that no
/// declared fragment matches. Guarded callbacks log and go on, so without this a fault in a
/// component's update would pass every test that does not read the log.
/// </summary>
internal sealed class ErrorGuard : ILogSink, IDisposable
{
    private readonly List<string> lines = new();
    private readonly List<string> expected = new();
    private int checkedUpTo;

    public ErrorGuard() => Log.AddSink(this);

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        lock (lines) lines.Add(message);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level == LogLevel.Error) Write(level, message.ToString());
    }

    public void Expect(string[] fragments)
    {
        lock (lines)
            foreach (var f in fragments)
                if (!string.IsNullOrEmpty(f)) expected.Add(f);
    }

    public string[] Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>Throws for the first error line since the last check that the test did not declare.</summary>
    public void Check()
    {
        string? unexpected = null;
        lock (lines)
        {
            while (checkedUpTo < lines.Count && unexpected is null)
            {
                var line = lines[checkedUpTo++];
                if (!IsExpected(line)) unexpected = line;
            }
        }
        if (unexpected is not null) throw new UnexpectedErrorException(unexpected);
    }

    private bool IsExpected(string line)
    {
        foreach (var f in expected)
            if (line.Contains(f, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose() => Log.RemoveSink(this);
}
