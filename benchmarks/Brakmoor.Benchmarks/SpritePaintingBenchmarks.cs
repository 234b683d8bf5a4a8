using BenchmarkDotNet.Attributes;
using Brakmoor.Boot;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Benchmarks;

/// <summary>
/// Painting the game's real art at start, on one core: the shapes alone, and the whole bake
/// (shapes, bordered atlas cell and its mip levels) that the window uploads. Text sprites need the window's font
/// and are left out.
/// </summary>
[MemoryDiagnoser]
public class SpritePaintingBenchmarks
{
    private HeadlessHost host = null!;
    private Sprite[] sprites = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        BenchmarkContent.Load();
        sprites = SpriteLibrary.All.Where(s => s.Recipe is not null && !BakedSprite.NeedsGlyphs(s.Recipe)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        SpriteLibrary.Clear();
    }

    [Benchmark]
    public int PaintAllShapes()
    {
        int pixels = 0;
        foreach (var s in sprites) pixels += SpritePainter.Paint(s.Recipe!).Pixels.Length;
        return pixels;
    }

    [Benchmark]
    public int BakeAll()
    {
        int bytes = 0;
        foreach (var s in sprites) bytes += BakedSprite.Bake(s)!.Cell.Mips.Length;
        return bytes;
    }
}
