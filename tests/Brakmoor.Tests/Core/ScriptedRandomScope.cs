using Brakmoor.Platform;

namespace Brakmoor.Tests.Core;

/// <summary>Replaces the shared random source with a scripted one and puts the old one back.</summary>
public sealed class ScriptedRandomScope : IDisposable
{
    private readonly IRandomSource previous = GameRandom.Source;

    /// <param name="fallback">Answers the draws past the script (a fixed seed when left out).</param>
    public ScriptedRandomScope(IRandomSource? fallback = null)
    {
        Script = new ScriptedRandomSource(fallback);
        GameRandom.Source = Script;
    }

    public ScriptedRandomSource Script { get; }

    /// <summary>True when every scripted draw was spent, so the draw order matched.</summary>
    public bool AllSpent => Script.AllSpent;

    public void Dispose() => GameRandom.Source = previous;
}
