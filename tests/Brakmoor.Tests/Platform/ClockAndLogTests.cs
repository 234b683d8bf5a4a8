/*
 * Checks how time is turned into text and back, how the replaceable clock is moved, and how log
 * lines reach a file. The log tests put a stopped ManualClock in Clock.Current so the timestamps
 * are known, add a FileLogSink to Log, write lines and read the file back. The clock, the list of
 * sinks and the current culture outlive a test, so they are put back by the host's disposal or in
 * a finally block. LineBuffer is held to the text that ordinary strings would give.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Platform;

public class ClockAndLogTests
{
    [Theory]
    [InlineData(2026, 3, 1, 9, 5, 7, 1234567, "2026-03-01T09:05:07.1234567Z")]
    [InlineData(1999, 12, 31, 23, 59, 59, 0, "1999-12-31T23:59:59.0000000Z")]
    public void Instants_are_written_with_seven_fraction_digits_and_read_back(int y, int mo, int d, int h, int mi, int s, int ticks, string text)
    {
        // A tick is 100 nanoseconds, so seven fraction digits hold a DateTime exactly: 1234567
        // ticks become .1234567.
        var utc = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc).AddTicks(ticks);
        Assert.Equal(text, IsoTime.ToRoundTrip(utc));
        Assert.True(IsoTime.TryParseRoundTrip(text, out var back));
        Assert.Equal(utc, back);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }

    /// <summary>
    /// An offset is taken off (10:05 at +01:00 is 09:05 UTC); text without one is read as UTC
    /// already.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T10:05:07.5+01:00", "2026-03-01T09:05:07.5000000Z")]
    [InlineData("2026-03-01T09:05:07", "2026-03-01T09:05:07.0000000Z")]
    public void Other_iso_forms_read_as_utc(string text, string expected)
    {
        Assert.True(IsoTime.TryParseRoundTrip(text, out var utc));
        Assert.Equal(expected, IsoTime.ToRoundTrip(utc));
    }

    /// <summary>
    /// Refusal is a false return, not an exception. The last case has the right shape but names a
    /// thirteenth month.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("03/01/2026 09:05")]
    [InlineData("2026-13-01T00:00:00Z")]
    public void Bad_instant_text_is_refused(string? text) => Assert.False(IsoTime.TryParseRoundTrip(text, out _));

    [Fact]
    public void Dates_are_written_as_year_month_day()
    {
        Assert.Equal("2026-03-01", IsoTime.ToDateText(new DateOnly(2026, 3, 1)));
        Assert.True(IsoTime.TryParseDate("2026-03-01", out var d));
        Assert.Equal(new DateOnly(2026, 3, 1), d);
        Assert.False(IsoTime.TryParseDate("2026-3-1", out _));
    }

    [Fact]
    public void A_manual_clock_moves_by_hand_and_its_local_date_follows_the_offset()
    {
        // 23:30 UTC plus one hour is 00:30 the next day, so the local date is already 2 March.
        var clock = new ManualClock(new DateTime(2026, 3, 1, 23, 30, 0, DateTimeKind.Utc), TimeSpan.FromHours(1));
        using (new HeadlessHost())
        {
            Clock.Current = clock;
            Assert.Equal(new DateOnly(2026, 3, 2), Clock.LocalToday);
            clock.Advance(TimeSpan.FromHours(2));
            Assert.Equal(new DateTime(2026, 3, 2, 1, 30, 0, DateTimeKind.Utc), Clock.UtcNow);
        }
        // The host's disposal puts the system clock back.
        Assert.Same(SystemClock.Instance, Clock.Current);
    }

    [Fact]
    public void The_log_file_gets_each_line_at_once_and_rolls_over_past_its_limit()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        Clock.Current = new ManualClock(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        using var sink = new FileLogSink(dir.Path, maxBytes: 1024);
        Log.AddSink(sink);
        try
        {
            Log.Warning("[SaveLoad] first line");
            // Readable while the game still has it open.
            using (var reader = new StreamReader(new FileStream(sink.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
                Assert.Equal("2026-03-01T09:00:00.0000000Z WARNING [SaveLoad] first line\n", reader.ReadToEnd());
            // A line takes 82 or 83 bytes, about 3300 for the forty: over three times the limit,
            // so the file must roll more than once.
            for (int i = 0; i < 40; i++) Log.Info($"line {i} " + new string('x', 40));
        }
        finally
        {
            // Log is shared, so a sink left in it would be handed later tests' lines after its
            // disposal.
            Log.RemoveSink(sink);
        }
        Assert.True(File.Exists(sink.RolledPath));
        Assert.InRange(new FileInfo(sink.Path).Length, 1, 1024);
        Assert.InRange(new FileInfo(sink.RolledPath).Length, 1, 1024);
        Assert.Contains("line 39", File.ReadAllText(sink.Path));
    }

    [Fact]
    public void A_line_from_a_kept_buffer_reaches_the_file_as_the_same_text_would_and_once_warm_without_garbage()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        Clock.Current = new ManualClock(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc).AddTicks(1234567));
        using var sink = new FileLogSink(dir.Path);
        Log.AddSink(sink);
        // Made for 16 characters, so the first line, of 62, forces it to grow; no line in the loop
        // is longer than that.
        var line = new LineBuffer(16);
        try
        {
            Log.Info("[Autoplay] #1 t=0.3s tap 'Chapter View/PlayButton' at 540,1620");
            line.Write($"[Autoplay] #{1} t={0.3:0.0}s tap '{"Chapter View"}/{"PlayButton"}' at {540f:0},{1620.4f:0}");
            Log.Info(line.Span);
            // Warm, a line written again (longer than the buffer was made for) allocates nothing on its way.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 2; i < 20; i++)
            {
                line.Write($"[Autoplay] #{i} t={i * 0.25:0.0}s drag the village picture by {-i * 3.5f:0},{i:0} ({'x'})");
                Log.Info(line.Span);
            }
            // The counter covers this thread only. The check stands before the file is read, as
            // reading allocates.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        string text;
        // The sink is still open for writing here, so the reader has to share write access.
        using (var reader = new StreamReader(new FileStream(sink.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))) text = reader.ReadToEnd();
        var lines = text.Split('\n');
        Assert.Equal("2026-03-01T09:00:00.1234567Z INFO [Autoplay] #1 t=0.3s tap 'Chapter View/PlayButton' at 540,1620", lines[0]);
        Assert.Equal(lines[0], lines[1]);
        // Two lines came before the loop, which starts at 2, so line i sits at index i. For 19, t
        // is 4.75, shown as 4.8, and the drag is -66.5.
        Assert.Equal($"2026-03-01T09:00:00.1234567Z INFO [Autoplay] #19 t=4.8s drag the village picture by {-66.5f:0},19 (x)", lines[19]);
        // Skips the six characters of " INFO " to reach the message; the buffer still holds the
        // last line written.
        Assert.Equal(line.ToString(), lines[19][(lines[19].IndexOf(" INFO ", StringComparison.Ordinal) + 6)..]);
    }

    /// <summary>
    /// The second case uses a comma and a tilde, so a fixed point or minus sign in the buffer would
    /// show: 1234.56 must read 1234,6.
    /// </summary>
    [Theory]
    [InlineData(".", "-")]
    [InlineData(",", "~")]
    public void A_kept_line_reads_as_string_interpolation_reads_in_the_current_culture(string decimalPoint, string minus)
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        // The invariant culture is read-only; its clone can be changed.
        var culture = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalPoint;
        culture.NumberFormat.NegativeSign = minus;
        System.Globalization.CultureInfo.CurrentCulture = culture;
        try
        {
            var line = new LineBuffer(16);
            double t = 1234.56;
            float x = -0.4f;
            line.Write($"#{12345} t={t:0.0}s at {x:0},{3.5f} {(x < 0 ? "left" : "right")} {'/'}{"".AsSpan()}");
            Assert.Equal($"#{12345} t={t:0.0}s at {x:0},{3.5f} {(x < 0 ? "left" : "right")} {'/'}{"".AsSpan()}", line.ToString());
            // A short text after a long one shows that Write starts afresh and leaves no old tail.
            line.Write($"{12}");
            Assert.Equal("12", line.ToString());
            // The placeholder comes first, in the middle, not at all and alone; without one the
            // number is dropped.
            foreach (var format in new[] { "{0} days to go", "Survive {0} days", "Last day", "{0}" })
            {
                line.Format(format, -1234);
                Assert.Equal(string.Format(format, -1234), line.ToString());
            }
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
    }
}
