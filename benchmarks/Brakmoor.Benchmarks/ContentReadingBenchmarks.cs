using BenchmarkDotNet.Attributes;
using Brakmoor.Boot;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;

namespace Brakmoor.Benchmarks;

/// <summary>
/// Reading and checking every content file as the start does, off the window's thread: the part of the start
/// that grows with the chapters. BRAKMOOR_BENCH_CONTENT names another content folder to read instead, e.g. the
/// content of a copy made by tools/tenfold-chapters.py, so the shipped and the grown content can be set side by side.
/// </summary>
[MemoryDiagnoser]
public class ContentReadingBenchmarks
{
    // The files a copy with more chapters grows: their maps, their levels, their scenery and their loot.
    private static readonly string[] Grown = ["chapters/chapters.json", "chapters/graphs.json", "art/scenery.json", "items/level-filters.json"];

    private ContentCatalog rules = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        if (Environment.GetEnvironmentVariable("BRAKMOOR_BENCH_CONTENT") is { Length: > 0 } folder) ContentLoader.Root = folder;
        rules = GameContentRules.Create(ContentLoader.Root);
        // A broken copy stops the run at once instead of measuring its refusal.
        if (GameBoot.ReadContent().Errors.HasErrors) throw new InvalidOperationException($"The content under {ContentLoader.Root} has faults.");
    }

    [GlobalCleanup]
    public void Cleanup() => ContentLoader.ResetRoot();

    /// <summary>The rules of the files that grow with the chapters, each file read and checked on one thread: what a fault-free check makes beside the file's reading.</summary>
    [Benchmark]
    public int CheckGrownFiles()
    {
        var errors = new ContentErrors();
        foreach (var file in Grown) rules.Check(ContentLoader.Root, file, errors);
        return errors.HasErrors ? -1 : Grown.Length;
    }

    [Benchmark]
    public int ReadContent() => GameBoot.ReadContent().Levels?.chapters.allChapters.Length ?? 0;
}
