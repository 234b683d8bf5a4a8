using Brakmoor.Boot;

namespace Brakmoor.Benchmarks;

/// <summary>The game's art and content as the benchmarks boot them: a broken copy stops the run at once.</summary>
public static class BenchmarkContent
{
    public static GameContent Load()
    {
        if (!GameBoot.LoadArt(GameBoot.ContentFolder)) throw new InvalidOperationException("No art content.");
        return GameBoot.LoadContent() ?? throw new InvalidOperationException("Broken content.");
    }
}
