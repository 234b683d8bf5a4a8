using BenchmarkDotNet.Attributes;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Run;

namespace Brakmoor.Benchmarks;

/// <summary>
/// A whole story level of the first chapter on the headless host, booted from the shipped content:
/// from the play button through every node, the fights fought by the battle, to the return to the menu.
/// The hero is made sturdy so that every run is a win and the whole map is walked.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private HeadlessHost host = null!;
    private BootParts scene = null!;
    private int finished;

    /// <summary>The first level (3 nodes, 4 days) and the chapter's last (8 nodes, 18 days).</summary>
    [Params(0, 9)]
    public int LevelIndex { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 5) { FrameSeconds = 1f / 30f };
        var content = BenchmarkContent.Load();
        content.Player.baseStats.health *= 50f;
        scene = GameBoot.Build(host, content);
        host.Step();
        LevelController.OnLevelFinished += () => finished++;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool WholeLevel()
    {
        int before = finished;
        scene.Chapters!.currentLevelIndex = LevelIndex;
        scene.LevelRun!.Level.OnLevelStart();
        return host.RunUntil(() => finished > before, 3600f) && scene.Chapters.currentLevelIndex == LevelIndex + 1;
    }
}
