using BenchmarkDotNet.Attributes;
using Brakmoor.Boot;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;

namespace Brakmoor.Benchmarks;

/// <summary>
/// The world in its fullest dressing (the town of the last chapter: houses, walls, carts, a city
/// behind, night fog), headless: a whole frame of the turning world once warm (the goal is 0 bytes,
/// recycling behind the camera included), the draw list alone, and dressing the world for a level,
/// as a level start does.
/// </summary>
[MemoryDiagnoser]
public class DressedWorldBenchmarks
{
    private HeadlessHost host = null!;
    private RenderPipeline pipeline = null!;
    private LevelController level = null!;
    private LevelData town = null!, moor = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        var content = BenchmarkContent.Load();
        var scene = GameBoot.Build(host, content);
        var levels = content.Levels.chapters.allChapters.SelectMany(c => c!.levels).ToList();
        moor = levels[0];
        town = levels.First(l => l.startingGroundType == GroundType.TownRoad);
        level = scene.LevelRun!.Level;
        host.Step();
        level.ApplyLevelEnvironment(town);
        // A full turn of the drum, so every object has passed behind the camera once and the pools are warm.
        host.AdvanceGameSeconds(40f);
        pipeline = RenderPipeline.Current!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void WholeFrame() => host.Step();

    [Benchmark]
    public int BuildDrawList()
    {
        pipeline.Build();
        return pipeline.DrawList.Count;
    }

    [Benchmark]
    public void DressTwoLevels()
    {
        // A frame after each, as at a level start, so the last level's objects are gone before the next.
        level.ApplyLevelEnvironment(moor);
        host.Step();
        level.ApplyLevelEnvironment(town);
        host.Step();
    }
}
