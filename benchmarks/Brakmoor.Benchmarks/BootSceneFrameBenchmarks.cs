using BenchmarkDotNet.Attributes;
using Brakmoor.Boot;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Benchmarks;

/// <summary>
/// A frame of the scene the game boots, headless: the whole frame (updates, turning ground,
/// UI layout, draw list), and the draw-list building alone (sorting, drum strips, canvas).
/// The goal is 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class BootSceneFrameBenchmarks
{
    private HeadlessHost host = null!;
    private RenderPipeline pipeline = null!;
    private RectTransform canvas = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        var scene = GameBoot.Build(host, BenchmarkContent.Load());
        canvas = scene.Hud.Canvas.RectTransform;
        host.Step(10);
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
    public void RebuildCanvasLayout() => LayoutRebuilder.ForceRebuildLayoutImmediate(canvas);
}
