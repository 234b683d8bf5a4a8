using System.Globalization;
using System.Text;

namespace Brakmoor.Tests.Platform;

/// <summary>
/// The thread's allocation count, which every "allocates nothing" test reads, counts only what the measured
/// code makes: the tests run their code as the game's build does, optimised from its first call and
/// without a background collector, so the count does not depend on the run's timing.
/// </summary>
public class AllocationCountTests
{
    // Formatted as the play button's level number is: a value the framework writes through its formatting interface.
    private readonly struct Stage(int number) : ISpanFormattable
    {
        public string ToString(string? format, IFormatProvider? provider) => number.ToString(format, provider);

        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
            number.TryFormat(destination, out charsWritten, format, provider);
    }

    // Code compiled at first without optimising boxes the value on each call, and is recompiled optimised only
    // after enough calls, on a background thread, whenever that thread gets to it: a warm test measuring a
    // call made before or after that moment got 24 B or nothing. Optimised from the first call, it is boxed never.
    [Fact]
    public void A_value_written_through_the_framework_s_formatting_is_boxed_by_no_call_after_the_first()
    {
        var format = CompositeFormat.Parse("PLAY LEVEL {0}");
        Span<char> text = stackalloc char[32];
        Assert.True(text.TryWrite(CultureInfo.InvariantCulture, format, out _, new Stage(1)));
        var boxingCalls = new List<int>(64);
        int written = 0;
        for (int call = 2; call <= 40; call++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool fitted = text.TryWrite(CultureInfo.InvariantCulture, format, out written, new Stage(call));
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(fitted);
            if (made != 0) boxingCalls.Add(call);
        }

        Assert.Equal("PLAY LEVEL 40", text[..written].ToString());
        Assert.Empty(boxingCalls);
    }

    // A background collection starting while the thread runs takes the thread's allocation room and counts
    // what was left of it as allocated: a measured stretch that made nothing counted hundreds or thousands of
    // bytes when another thread's allocations set a collection off during it. Without a background
    // collector, a stretch that makes nothing counts nothing.
    [Fact]
    public void A_stretch_that_makes_nothing_counts_nothing_while_another_thread_allocates_and_collects()
    {
        bool stop = false;
        var churn = new Thread(() =>
        {
            var kept = new List<byte[]>(100_000);
            while (!Volatile.Read(ref stop))
            {
                for (int i = 0; i < 1000; i++) kept.Add(new byte[64]);
                if (kept.Count >= 100_000) kept.Clear();
                GC.Collect(0);
            }
        }) { IsBackground = true, Name = "Churn" };
        var made = new object[8];
        var counted = new List<long>(64);
        long sum = 0;
        churn.Start();
        try
        {
            for (int stretch = 0; stretch < 200_000; stretch++)
            {
                // The thread's own room holds a little, as it does between a test's steps.
                for (int i = 0; i < stretch % 7; i++) made[i] = new object();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 2000; i++) sum += i ^ stretch;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes != 0 && counted.Count < counted.Capacity) counted.Add(bytes);
            }
        }
        finally
        {
            Volatile.Write(ref stop, true);
            churn.Join();
        }

        Assert.NotEqual(0, sum);
        Assert.Empty(counted);
    }
}
