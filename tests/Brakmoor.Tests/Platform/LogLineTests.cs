/*
 * Checks that a log line built straight from an interpolated string reads just as the string
 * would, allocates nothing once warm, and stays whole when lines overlap. Same does the comparing:
 * it gets one interpolation twice, as a plain string and as a LogLine, and looks at what the
 * capture received last. Tests of the file output write through a FileLogSink in a temporary
 * folder and read it back with Written. Log's sinks and its console switch are shared by the whole
 * process, so Listening, or a finally block, puts them back before the results are judged.
 */
using Brakmoor.Platform;

namespace Brakmoor.Tests.Platform;

public class LogLineTests
{
    /// <summary>
    /// Starts below zero, so names can't be looked up by using the value as an index.
    /// </summary>
    private enum Road { Left = -1, Straight, Right }
    private enum Small : byte { Low = 1, High = 200 }
    /// <summary>
    /// Purple names the sum of Red and Blue, so Red | Blue reads "Purple", while Red | Gold has no
    /// name of its own and reads "Red, Gold".
    /// </summary>
    [Flags] private enum Marks { None = 0, Red = 1, Blue = 2, Purple = 3, Gold = 8 }
    /// <summary>
    /// Two names share the value 1. Which one gets printed is left to the runtime, and the log line
    /// has to pick the same.
    /// </summary>
    private enum Alias { First = 1, Same = 1, Other = 2 }
    /// <summary>
    /// Far doesn't fit in an int, so a lookup that narrowed the value would lose it.
    /// </summary>
    private enum Wide : long { Near = -5, Far = long.MaxValue }
    private enum Empty { }
    /// <summary>
    /// Used only by the test of kept names. Logging a Weather in another test could warm its names
    /// and make that check prove nothing.
    /// </summary>
    private enum Weather { Dry, Rain, Storm }

    private sealed class Wanderer(string name)
    {
        public override string ToString() => $"Wanderer {name}";
    }

    /// <summary>A hole that logs a line of its own while the outer line is being written.</summary>
    private sealed class Chatty
    {
        public override string ToString()
        {
            Log.Info($"[Chatty] asked for its name at {3} past {12.5f:0.0}");
            return "chatty";
        }
    }

    /// <summary>Writes the interpolated line at the level and checks the sinks got the text the string would hold.</summary>
    private static void Same(LogCapture capture, LogLevel level, string expected, ref LogLine line)
    {
        // The ref parameter makes the compiler build the caller's interpolation as a LogLine,
        // while the argument before it becomes an ordinary string. Both have the same holes, so a
        // difference in the text comes from the LogLine.
        switch (level)
        {
            case LogLevel.Warning: Log.Warning(ref line); break;
            case LogLevel.Error: Log.Error(ref line); break;
            default: Log.Info(ref line); break;
        }
        Assert.Equal((level, expected), capture.Lines[^1]);
    }

    /// <summary>Adds a sink with the console quiet, and takes it away again with the console as it was.</summary>
    private sealed class Listening : IDisposable
    {
        private readonly ILogSink sink;
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the setting from
        /// before the console was silenced.
        /// </summary>
        private readonly bool wasEnabled = Log.ConsoleEnabled;

        public Listening(ILogSink sink)
        {
            this.sink = sink;
            Log.ConsoleEnabled = false;
            Log.AddSink(sink);
        }

        public void Dispose()
        {
            Log.RemoveSink(sink);
            Log.ConsoleEnabled = wasEnabled;
        }
    }

    private static string Written(FileLogSink sink)
    {
        // The tests read while the sink is not yet disposed, so the share mode has to allow for a
        // writer that still has the file open.
        using var reader = new StreamReader(new FileStream(sink.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void Every_kind_of_hole_reads_as_string_interpolation_reads(LogLevel level)
    {
        using var capture = new LogCapture();
        string name = "Old Mill";
        // Null strings, objects and nullables have to leave nothing behind, except where a width
        // pads them: {nothing,3} gives three spaces.
        string? nothing = null;
        object? none = null;
        int gold = -1234;
        long score = 9_876_543_210L;
        float x = 0.1f, y = -12.345f;
        double t = 1234.5678;
        decimal price = 19.99m;
        int? some = 7, missing = null;
        var wanderer = new Wanderer("Ysolde");
        var access = FileAccess.ReadWrite;
        var share = FileShare.Read | FileShare.Delete;
        var when = new DateTime(2026, 3, 1, 9, 5, 7, DateTimeKind.Utc);
        var span = "a span".AsSpan();

        Same(capture, level, $"[Chest] {name} opened, {nothing} then {""} and {none}.", $"[Chest] {name} opened, {nothing} then {""} and {none}.");
        Same(capture, level, $"gold {gold} score {score} at {x},{y} t={t} price {price}", $"gold {gold} score {score} at {x},{y} t={t} price {price}");
        // Formats that change the shape of a number: -1234 as X8 is its two's complement,
        // FFFFFB2E.
        Same(capture, level, $"{y:0.0} {t:0.00} {gold:N0} {x:P0} {gold:X8} {t:E2}", $"{y:0.0} {t:0.00} {gold:N0} {x:P0} {gold:X8} {t:E2}");
        Same(capture, level, $"{level} {access} {share} {access:D} {LogLevel.Error:G}", $"{level} {access} {share} {access:D} {LogLevel.Error:G}");
        // A positive width pads on the left and a negative one on the right: "Old Mill" at -10
        // gets two spaces after it, -1234 at 8 gets three before it.
        Same(capture, level, $"[{gold,8}] [{name,-10}] [{y,9:0.00}] [{span,7}] [{nothing,3}] [{access,-12}]", $"[{gold,8}] [{name,-10}] [{y,9:0.00}] [{span,7}] [{nothing,3}] [{access,-12}]");
        Same(capture, level, $"{'/'}{true} {false} {span} {some} {missing} {wanderer} {when:yyyy-MM-dd HH:mm} {TimeSpan.FromSeconds(95)}", $"{'/'}{true} {false} {span} {some} {missing} {wanderer} {when:yyyy-MM-dd HH:mm} {TimeSpan.FromSeconds(95)}");

        // 7 has no name in Road, so it has to read as the bare number.
        Road left = Road.Left, lost = (Road)7;
        Marks two = Marks.Red | Marks.Gold, purple = Marks.Red | Marks.Blue, clear = Marks.None, stray = (Marks)16;
        Same(capture, level, $"{left} {Road.Straight,-9}|{Road.Right,6} {lost} {Small.High} {(Small)3} {Wide.Near} {Wide.Far} {(Wide)9}", $"{left} {Road.Straight,-9}|{Road.Right,6} {lost} {Small.High} {(Small)3} {Wide.Near} {Wide.Far} {(Wide)9}");
        Same(capture, level, $"{two} {purple} {clear} {stray} {two,12} {Alias.Other} {Alias.Same} {(Empty)2} {left:D} {two:X}", $"{two} {purple} {clear} {stray} {two,12} {Alias.Other} {Alias.Same} {(Empty)2} {left:D} {two:X}");

        // Past the kept buffer, and again after it grew.
        string longName = new('x', 700);
        Same(capture, level, $"[Content] {longName} is {gold} long and {new string('y', 300)} after", $"[Content] {longName} is {gold} long and {new string('y', 300)} after");
        // A short line straight after a long one shows that nothing of the longer text is left
        // over.
        Same(capture, level, $"short {gold}", $"short {gold}");
        string longer = new('z', 3000);
        // 3705 characters, well past the line before, so a buffer that grew once has to grow
        // again.
        Same(capture, level, $"{longer}{longName}{gold}", $"{longer}{longName}{gold}");
    }

    [Fact]
    public void A_hole_that_logs_a_line_of_its_own_leaves_both_lines_whole()
    {
        using var capture = new LogCapture();
        var chatty = new Chatty();
        // Chatty's own line is begun and finished while this one is half written. If both used one
        // buffer, the text before the hole would be lost. The inner line also reaches the sink
        // first, hence the order expected below.
        Log.Info($"[Outer] before {"the hole"} {42} then {chatty} and after {7.25:0.00}");
        Assert.Equal(
            [(LogLevel.Info, "[Chatty] asked for its name at 3 past 12.5"), (LogLevel.Info, "[Outer] before the hole 42 then chatty and after 7.25")],
            capture.Lines);
    }

    [Fact]
    public void Warnings_and_errors_keep_their_tags_on_the_console_and_in_the_file()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path);
        // Kept so that the finally block can restore them before the assertions run. A failed
        // check then can't leave later tests writing into these StringWriters.
        var (wasOut, wasError, wasEnabled) = (Console.Out, Console.Error, Log.ConsoleEnabled);
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        Log.ConsoleEnabled = true;
        Log.AddSink(sink);
        try
        {
            int slot = 3;
            Log.Info($"[SaveLoad] slot {slot} written");
            Log.Warning($"[SaveLoad] slot {slot} was late by {1.5f:0.0} s");
            Log.Error($"[SaveLoad] slot {slot} could not be read: {"bad header"}");
        }
        finally
        {
            Log.RemoveSink(sink);
            Log.ConsoleEnabled = wasEnabled;
            Console.SetOut(wasOut);
            Console.SetError(wasError);
        }
        // Info goes to standard output without a tag; warnings and errors go to standard error
        // with theirs.
        Assert.Contains("[SaveLoad] slot 3 written" + Environment.NewLine, output.ToString());
        Assert.Contains("WARNING [SaveLoad] slot 3 was late by 1.5 s" + Environment.NewLine + "ERROR [SaveLoad] slot 3 could not be read: bad header" + Environment.NewLine, errors.ToString());
        Assert.DoesNotContain("slot 3 written", errors.ToString());

        // Drops what stands before the first space of each line, which differs from run to run,
        // and keeps the level and the message. The empty piece after the last line break is
        // removed as well.
        var lines = Written(sink).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        Assert.Equal(["INFO [SaveLoad] slot 3 written", "WARNING [SaveLoad] slot 3 was late by 1.5 s", "ERROR [SaveLoad] slot 3 could not be read: bad header"], lines);
    }

    [Fact]
    public void A_warm_interpolated_line_reaches_the_file_without_allocating()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path);
        long allocated;
        using (new Listening(sink))
        {
            var kind = FileAccess.Read;
            // One local function serves the warm-up and the measured run, so both go through the
            // same call sites and the same types of hole.
            void Lines(int from, int to)
            {
                for (int i = from; i < to; i++)
                {
                    Log.Info($"[ChestManager] step {i} of {to}: {kind} at {i * 0.25f:0.0} ({"kept"}) {i,4}");
                    Log.Warning($"[Stranger] thanks you {i} times, {-i * 1.5:0.00} gold, {i % 2 == 0} {(byte)i:X2} {(decimal)i / 4} {'!'} {kind,-6}|");
                }
            }
            Lines(0, 50);
            // Counts this thread's allocations only, so the lines have to be formatted and written
            // on the calling thread for the figure to cover them.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Lines(50, 70);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        string file = Written(sink);
        // The last pass has i = 69: -69 * 1.5 is -103.50, 69 is odd, 0x45 in hex, and 69 / 4 as a
        // decimal is 17.25. "Read" is padded to six.
        Assert.EndsWith(" WARNING [Stranger] thanks you 69 times, -103.50 gold, False 45 17.25 ! Read  |\n", file);
        Assert.Contains($" INFO [ChestManager] step 69 of 70: Read at {69 * 0.25f:0.0} (kept)   69\n", file);
    }

    [Fact]
    public void A_value_named_after_a_collection_makes_nothing_when_its_names_were_kept()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.Path);
        long allocated;
        using (new Listening(sink))
        {
            var road = Road.Right;
            // Kept at start, its names are named first only after the collection.
            Log.KeepNames<Weather>();
            for (int i = 0; i < 40; i++) Log.Info($"[Level] sub-event {i} was {road}, the next {Road.Left,-6} at {Small.High}");
            // The runtime's own names go with the collection; the kept ones stay.
            GC.Collect();
            // The second collection takes what the first one only handed to finalizers, so names
            // held weakly are really gone before the measuring starts.
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Weather.Rain is named here for the first time, so only the names kept by KeepNames
            // can spare it an allocation.
            Log.Info($"[Level] sub-event {40} was {road}, the next {Road.Left,-6} at {Small.High} in {Weather.Rain}");
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.EndsWith(" INFO [Level] sub-event 40 was Right, the next Left   at High in Rain\n", Written(sink));
    }

    /// <summary>Keeps every line it is given, as the strings the lines would have been.</summary>
    private sealed class Lines : ILogSink
    {
        public readonly List<string> All = new();

        public void Write(LogLevel level, string message)
        {
            // Both writer threads land here and List isn't made for concurrent adds. The test
            // reads the list without the lock, after both threads were joined.
            lock (All) All.Add(message);
        }
    }

    [Fact]
    public void Lines_from_two_threads_at_once_are_never_torn()
    {
        const int count = 3000;
        var sink = new Lines();
        // Holds each thread until the other is ready, so that their lines really overlap.
        using var start = new Barrier(2);
        // Lengths vary past the first buffer, so each thread's buffer also grows while the other writes.
        static string Pad(int i) => new('#', i % 97 == 0 ? 400 + i % 300 : i % 40);
        void Write(char who)
        {
            start.SignalAndWait();
            for (int i = 0; i < count; i++) Log.Info($"[{who}] line {i} of {count} {Pad(i)} {i * 0.5:0.0} end {who}");
        }
        using (new Listening(sink))
        {
            var a = new Thread(() => Write('A'));
            var b = new Thread(() => Write('B'));
            a.Start();
            b.Start();
            // Both threads have to finish before Listening is disposed, or their last lines would
            // find the sink gone.
            a.Join();
            b.Join();
        }
        // The threads may interleave in any order, so lines are looked up in a set. A torn line
        // would be missing from it, and the count at the end catches extra or doubled ones.
        var seen = new HashSet<string>(sink.All);
        foreach (char who in "AB")
            for (int i = 0; i < count; i++)
                Assert.Contains($"[{who}] line {i} of {count} {Pad(i)} {i * 0.5:0.0} end {who}", seen);
        Assert.Equal(2 * count, sink.All.Count);
    }
}
