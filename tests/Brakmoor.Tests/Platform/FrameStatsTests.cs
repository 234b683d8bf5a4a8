using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Tests.Game;

namespace Brakmoor.Tests.Platform;

public class FrameStatsTests
{
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void Percentiles_are_the_time_that_share_of_frames_did_not_exceed()
    {
        var h = new TimeHistogram();
        Assert.Equal(0, h.Percentile(0.5));
        for (int i = 1; i <= 100; i++) h.Add(Ms(i)); // 1 ms to 100 ms, one frame each
        h.Add(Ms(5000)); // one stall longer than the range still counts, at its top

        Assert.Equal(101, h.Count);
        Assert.InRange(h.Percentile(0.5), 50.99, 51.01);
        Assert.InRange(h.Percentile(0.99), 99.99, 100.01);
        Assert.InRange(h.Percentile(1.0), 999.99, 1000.01);
    }

    [Fact]
    public void A_headless_run_with_stats_writes_one_line_at_exit_counting_the_boot_scene_as_the_window_would_draw_it()
    {
        using var log = new LogCapture();
        using (var game = new BootedGame())
        {
            game.host.Stats = new FrameStats();
            game.host.Step(FrameStats.WarmupFrames + 120);
        }

        var line = Assert.Single(log.Lines, l => l.Message.StartsWith("[Stats] ", StringComparison.Ordinal)).Message;
        var m = Regex.Match(line, @"^\[Stats\] frames=(\d+) measured=\d+ frame_p50_ms=([\d.]+) frame_p99_ms=([\d.]+) game_p99_ms=([\d.]+) alloc_bytes_per_frame=(\d+) alloc_bytes=(\d+) gc0=(\d+) gc1=(\d+) gc2=(\d+) texture_binds=(\d+) batches=(\d+) submit_p50_ms=[\d.]+ save_frames=\d+ save_frame_p50_ms=[\d.]+ other_frame_p50_ms=[\d.]+$");
        Assert.True(m.Success, line);
        int Field(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        Assert.Equal(FrameStats.WarmupFrames + 120, Field(1));
        Assert.True(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > 0, line);
        // A warm frame of the booted world allocates nothing on the game's thread. The collection
        // counts are the whole process's, so tests running beside this one may add to them.
        Assert.Equal(0, Field(5));
        // Without a window the art has no pages: everything counts as the first page, bound again
        // after each clip (the menu's strip of level buttons is clipped to its view).
        Assert.InRange(Field(10), 1, 4);
        Assert.InRange(Field(11), 1, 4);
    }

    [Fact]
    public void Frames_before_the_game_is_ready_and_the_warm_up_after_it_are_left_out_of_the_allocations()
    {
        bool ready = false;
        var stats = new FrameStats { ReadyWhen = () => ready };
        var kept = new List<byte[]>();
        void Frame(bool allocates)
        {
            stats.BeginFrame();
            if (allocates) kept.Add(new byte[1000]);
            stats.EndGameWork(1);
        }
        // A loading screen that allocates for longer than the warm-up.
        for (int i = 0; i < 3 * FrameStats.WarmupFrames; i++) Frame(allocates: true);
        Assert.Equal(0, stats.Measured);
        ready = true;
        for (int i = 0; i < FrameStats.WarmupFrames; i++) Frame(allocates: true);
        Assert.Equal(0, stats.Measured);
        for (int i = 0; i < 100; i++) Frame(allocates: false);

        Assert.Equal(100, stats.Measured);
        Assert.Equal(0, stats.AllocatedBytesPerFrame);
        Assert.Contains($"frames={4 * FrameStats.WarmupFrames + 100} measured=100 ", stats.Summary());
        Frame(allocates: true);
        Assert.True(stats.AllocatedBytesPerFrame > 0);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Frames_in_which_the_game_handed_a_save_over_are_timed_apart()
    {
        int saves = 0;
        var stats = new FrameStats { SavesSoFar = () => saves };
        void Frame(int savesInIt)
        {
            stats.BeginFrame();
            saves += savesInIt;
            stats.EndGameWork(1);
        }
        for (int i = 0; i < FrameStats.WarmupFrames; i++) Frame(1);
        Assert.Equal(0, stats.FramesWithSave);
        // Three frames with saves (one of them with two), five without; a frame's time ends at the next start.
        foreach (int n in new[] { 0, 1, 0, 2, 0, 0, 1, 0 }) Frame(n);
        stats.BeginFrame();

        Assert.Equal(3, stats.FramesWithSave);
        Assert.Contains(" save_frames=3 ", stats.Summary());
        Assert.True(stats.FrameMedian(withSave: true) > 0 && stats.FrameMedian(withSave: false) > 0, stats.Summary());
    }

    [Fact]
    public void A_collection_the_window_runs_itself_is_not_counted_but_one_after_it_is()
    {
        var stats = new FrameStats();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        stats.CountCollectionsFromNow();
        Assert.Matches(@" gc0=0 gc1=0 gc2=0 ", stats.Summary());

        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        Assert.Matches(@" gc2=[1-9]", stats.Summary());
    }
}
