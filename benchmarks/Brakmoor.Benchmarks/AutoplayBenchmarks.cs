using BenchmarkDotNet.Attributes;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Run;

namespace Brakmoor.Benchmarks;

/// <summary>
/// The first story level played by the seeded autoplayer on the headless host, booted from the shipped
/// content: PLAY tapped, every item card swiped, every chest reveal passed, back to the menu. The hero
/// is made sturdy so every run is the same whole level. Besides the wall time and allocations per level,
/// the cleanup writes the frames a level takes, the bytes allocated per frame and the [Stats] line.
/// </summary>
[MemoryDiagnoser]
public class AutoplayBenchmarks
{
    private HeadlessHost host = null!;
    private BootParts scene = null!;
    private AutoPlayer bot = null!;
    private LevelStallWatch watch = null!;
    private long allocated;
    private int frames;
    private int levels;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 7) { FrameSeconds = 1f / 30f };
        var content = BenchmarkContent.Load();
        content.Player.baseStats.health *= 50f;
        // At the menu, as a player who has played before finds it (no loading screen, no first-time intro).
        scene = GameBoot.Build(host, content, startAtMenu: true);
        host.Step();
        bot = new AutoPlayer(seed: 7);
        watch = new LevelStallWatch();
        host.Stats = new FrameStats();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (levels > 0)
            Console.WriteLine($"// [Autoplay] {levels} levels, {frames / levels} frames a level, {allocated / Math.Max(1, frames)} bytes allocated per frame");
        watch.Dispose();
        // Writes the [Stats] line.
        host.Dispose();
    }

    [Benchmark]
    public bool WholeLevel()
    {
        scene.Chapters!.currentLevelIndex = 0;
        int before = watch.LevelsFinished;
        int startFrames = bot.Frames;
        long startBytes = GC.GetAllocatedBytesForCurrentThread();
        bool played = AutoplayRun.Play(host, bot, watch, () => watch.LevelsFinished > before);
        allocated += GC.GetAllocatedBytesForCurrentThread() - startBytes;
        frames += bot.Frames - startFrames;
        levels++;
        return played && scene.Chapters.currentLevelIndex == 1;
    }
}
