using BenchmarkDotNet.Attributes;
using Brakmoor.Boot;
using Brakmoor.Platform.Hosting;

namespace Brakmoor.Benchmarks;

/// <summary>
/// A whole story level of the first chapter on the headless host, booted from the shipped content and
/// played to its end by the seeded autoplayer (every card swiped, every reveal passed), from PLAY back
/// to the menu. The hero is made sturdy so that every run is a win and the whole map is walked. A level
/// that does not end throws, so a stall is never timed as a result.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private HeadlessHost host = null!;
    private BootParts scene = null!;
    private AutoPlayer bot = null!;
    private LevelStallWatch watch = null!;

    /// <summary>The first level (3 nodes, 4 days) and the chapter's last (8 nodes, 18 days).</summary>
    [Params(0, 9)]
    public int LevelIndex { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 5) { FrameSeconds = 1f / 30f };
        var content = BenchmarkContent.Load();
        content.Player.baseStats.health *= 50f;
        scene = GameBoot.Build(host, content, startAtMenu: true);
        host.Step();
        bot = new AutoPlayer(seed: 5);
        watch = new LevelStallWatch();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        watch.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public int WholeLevel()
    {
        scene.Chapters!.currentLevelIndex = LevelIndex;
        int before = watch.LevelsFinished;
        if (!AutoplayRun.Play(host, bot, watch, () => watch.LevelsFinished > before) || scene.Chapters.currentLevelIndex != LevelIndex + 1)
            throw new InvalidOperationException($"Level {LevelIndex + 1} did not end in a win (now at index {scene.Chapters.currentLevelIndex}).");
        return bot.Frames;
    }
}
