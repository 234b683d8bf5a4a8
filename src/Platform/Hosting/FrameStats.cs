using System.Diagnostics;
using System.Globalization;

namespace Brakmoor.Platform.Hosting;

/// <summary>
/// Developer statistics of a run: frame and game times (median and 99th percentile), bytes the
/// game loop allocated per frame, collections by generation, and the most texture binds and draw
/// batches of any frame. The frames until the game is ready (<see cref="ReadyWhen"/>: the loading
/// screen gone) and the <see cref="WarmupFrames"/> after it warm caches and the JIT and are left out of
/// the times, allocations and draw counts. Recording allocates nothing.
/// </summary>
public sealed class FrameStats
{
    public const int WarmupFrames = 60;

    /// <summary>Holds once the game is ready to be measured, checked after each frame; ready at once when null.</summary>
    public Func<bool>? ReadyWhen { get; init; }

    /// <summary>How many saves the game has handed over so far: frames with a save are timed apart from the others.</summary>
    public Func<int>? SavesSoFar { get; init; }

    // The last frame of the warm-up, known once the game is ready.
    private int warmEnd = int.MaxValue;

    private readonly TimeHistogram frameTimes = new();
    private readonly TimeHistogram gameTimes = new();
    private readonly TimeHistogram saveFrameTimes = new();
    private readonly TimeHistogram plainFrameTimes = new();
    private readonly TimeHistogram submitTimes = new();
    private int savesAtFrameStart;
    private long frameStart = -1;
    private long allocatedAtWarm;
    private long allocatedAtEnd;
    private readonly int[] collectionsAtStart = new int[3];

    public FrameStats()
    {
        for (int g = 0; g < 3; g++) collectionsAtStart[g] = GC.CollectionCount(g);
    }

    /// <summary>Frames recorded, warm-up included.</summary>
    public int Frames { get; private set; }

    public int MaxTextureBinds { get; private set; }
    public int MaxBatches { get; private set; }

    /// <summary>Measured frames in which the game handed a save over.</summary>
    public int FramesWithSave { get; private set; }

    /// <summary>Frames measured: those after the warm-up.</summary>
    public int Measured => warmEnd == int.MaxValue ? 0 : Math.Max(0, Frames - warmEnd);

    /// <summary>Counts collections from now on only: one the window itself runs to let memory go is not the game's.</summary>
    public void CountCollectionsFromNow()
    {
        for (int g = 0; g < 3; g++) collectionsAtStart[g] = GC.CollectionCount(g);
    }

    /// <summary>Marks the start of a frame; a frame's time runs from one start to the next.</summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        int saves = SavesSoFar?.Invoke() ?? 0;
        if (frameStart >= 0 && Frames > warmEnd)
        {
            frameTimes.Add(now - frameStart);
            (saves != savesAtFrameStart ? saveFrameTimes : plainFrameTimes).Add(now - frameStart);
            if (saves != savesAtFrameStart) FramesWithSave++;
        }
        savesAtFrameStart = saves;
        frameStart = now;
    }

    /// <summary>The game's own work of a frame (updates and draw list), in stopwatch ticks.</summary>
    public void EndGameWork(long ticks)
    {
        Frames++;
        if (warmEnd == int.MaxValue && (ReadyWhen is null || ReadyWhen())) warmEnd = Frames - 1 + WarmupFrames;
        if (Frames == warmEnd + 1) allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread();
        if (Frames > warmEnd) gameTimes.Add(ticks);
        allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>What drawing the frame took: textures bound, batches drawn, and the ticks spent handing the draw list to the driver.</summary>
    public void RecordDraw(int textureBinds, int batches, long submitTicks = 0)
    {
        if (Frames <= warmEnd) return;
        submitTimes.Add(submitTicks);
        MaxTextureBinds = Math.Max(MaxTextureBinds, textureBinds);
        MaxBatches = Math.Max(MaxBatches, batches);
    }

    /// <summary>The frame time in ms that a share (0..1) of the measured frames did not exceed.</summary>
    public double FramePercentile(double share) => frameTimes.Percentile(share);

    public double GamePercentile(double share) => gameTimes.Percentile(share);

    /// <summary>The median frame time of the measured frames with a save (true) or without one (false).</summary>
    public double FrameMedian(bool withSave) => (withSave ? saveFrameTimes : plainFrameTimes).Percentile(0.5);

    public double SubmitPercentile(double share) => submitTimes.Percentile(share);

    /// <summary>Bytes the game loop's thread allocated per measured frame.</summary>
    public long AllocatedBytesPerFrame => Measured > 1 ? AllocatedBytes / (Measured - 1) : 0;

    /// <summary>Bytes the game loop's thread allocated over the measured frames in all: the per-frame figure rounds down.</summary>
    public long AllocatedBytes => Measured > 1 ? allocatedAtEnd - allocatedAtWarm : 0;

    /// <summary>Collections of each generation alone since the stats began (a gen-1 collection is not also a gen-0 one).</summary>
    public int Collections(int generation)
    {
        int at(int g) => g > 2 ? 0 : GC.CollectionCount(g) - collectionsAtStart[g];
        return at(generation) - at(generation + 1);
    }

    /// <summary>The one line written to the log at exit.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"[Stats] frames={Frames} measured={Measured} frame_p50_ms={FramePercentile(0.5):0.00} frame_p99_ms={FramePercentile(0.99):0.00} " +
            $"game_p99_ms={GamePercentile(0.99):0.00} alloc_bytes_per_frame={AllocatedBytesPerFrame} alloc_bytes={AllocatedBytes} " +
            $"gc0={Collections(0)} gc1={Collections(1)} gc2={Collections(2)} texture_binds={MaxTextureBinds} batches={MaxBatches} " +
            $"submit_p50_ms={SubmitPercentile(0.5):0.00} save_frames={FramesWithSave} save_frame_p50_ms={FrameMedian(true):0.00} other_frame_p50_ms={FrameMedian(false):0.00}");
    }
}
