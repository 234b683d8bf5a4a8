/*
 * Checks ThreadOfItsOwn.Queue: work runs on at most MostTakers threads at once, each returned task
 * ends with its own result or exception, and work queued after earlier work has finished is still
 * taken. Each wait is bounded by Patience, so a hang becomes a failure instead of a stuck run.
 */
using Brakmoor.Platform;

namespace Brakmoor.Tests.Platform;

public sealed class ThreadOfItsOwnTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Queued_work_runs_on_a_few_threads_at_once_and_each_task_ends_with_its_own_result()
    {
        int running = 0, most = 0;
        using var gate = new ManualResetEventSlim(false);
        var tasks = new List<Task<int>>();
        // Three times the limit, so two thirds of the work must wait until the gate opens.
        for (int i = 0; i < ThreadOfItsOwn.MostTakers * 3; i++)
        {
            // A copy for each turn, since the lambda runs later and would otherwise see the loop
            // variable after it moved on.
            int n = i;
            tasks.Add(ThreadOfItsOwn.Queue($"work {n}", () =>
            {
                int now = Interlocked.Increment(ref running);
                InterlockedMax(ref most, now);
                // Held until every taker holds one, so the queue holds more than its takers can run.
                Assert.True(gate.Wait(Patience));
                Interlocked.Decrement(ref running);
                return n * n;
            }));
        }
        // More at once than the takers would show here, before they are let go.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref running) >= ThreadOfItsOwn.MostTakers, Patience));
        gate.Set();
        int[] results = await Task.WhenAll(tasks).WaitAsync(Patience);
        Assert.Equal(Enumerable.Range(0, tasks.Count).Select(n => n * n), results);
        Assert.InRange(most, 1, ThreadOfItsOwn.MostTakers);
    }

    [Fact]
    public async Task A_queued_work_that_throws_ends_its_task_with_the_exception_and_the_rest_go_on()
    {
        var failing = ThreadOfItsOwn.Queue<int>("fails", () => throw new InvalidDataException("torn"));
        var after = ThreadOfItsOwn.Queue("after", () => 7);
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => failing.WaitAsync(Patience));
        Assert.Equal("torn", e.Message);
        Assert.Equal(7, await after.WaitAsync(Patience));
    }

    [Fact]
    public async Task Work_queued_after_the_queue_ran_dry_is_taken_too()
    {
        Assert.Equal(1, await ThreadOfItsOwn.Queue("first", () => 1).WaitAsync(Patience));
        // The takers end once the queue is empty; the next work starts one again.
        Assert.True(await ThreadOfItsOwn.Queue("later", () => Thread.CurrentThread.IsBackground).WaitAsync(Patience));
    }

    /// <summary>
    /// Raises target to value without losing a larger number written meanwhile. If another thread
    /// gets in between, the exchange fails and its number is compared anew: with seen 2, value 3
    /// and a racing write of 4, the loop ends and 4 stays.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen = Volatile.Read(ref target);
        while (value > seen)
        {
            int was = Interlocked.CompareExchange(ref target, value, seen);
            if (was == seen) return;
            seen = was;
        }
    }
}
