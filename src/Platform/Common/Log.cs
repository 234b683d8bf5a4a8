namespace Brakmoor.Platform;

/// <summary>The game's log: info, warning and error lines to every registered sink (console, file, test capture).</summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();
    private static readonly object consoleGate = new();

    /// <summary>Set to false to keep the console quiet (tests); other sinks still receive lines.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>An info line from a kept buffer (<see cref="LineBuffer"/>): no string is made on its way to the console and the file.</summary>
    public static void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);

    /// <summary>An interpolated info line, formatted into its thread's kept buffer instead of a string.</summary>
    public static void Info(ref LogLine line) => Write(LogLevel.Info, ref line);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Warning(ref LogLine line) => Write(LogLevel.Warning, ref line);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(ref LogLine line) => Write(LogLevel.Error, ref line);

    /// <summary>
    /// Keeps the names of an enum's values that lines written in play will name, so the first of them
    /// makes nothing then (<see cref="LogLine"/> makes the table at its first use otherwise).
    /// </summary>
    public static void KeepNames<T>() where T : struct, Enum => EnumNames<T>.Keep();

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");

    public static void Write(LogLevel level, string message)
    {
        if (ConsoleEnabled) WriteToConsole(level, message);
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i].Write(level, message); }
                catch (Exception) { /* a broken sink must not take the game down */ }
            }
        }
    }

    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (ConsoleEnabled) WriteToConsole(level, message);
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i].Write(level, message); }
                catch (Exception) { /* a broken sink must not take the game down */ }
            }
        }
    }

    private static void Write(LogLevel level, ref LogLine line)
    {
        try { Write(level, line.Text); }
        finally { line.Release(); }
    }

    private static void WriteToConsole(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(message);
            return;
        }
        // The tag and the line go out under one lock, so a line from another thread never lands between them.
        var writer = Console.Error;
        lock (consoleGate)
        {
            writer.Write(level == LogLevel.Warning ? "WARNING " : "ERROR ");
            writer.WriteLine(message);
        }
    }
}
