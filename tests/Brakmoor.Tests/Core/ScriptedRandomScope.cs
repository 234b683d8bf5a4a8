using Brakmoor.Platform;

namespace Brakmoor.Tests.Core;

/// <summary>Replaces the shared random source (or the presentation's) with a scripted one and puts the old one back.</summary>
public sealed class ScriptedRandomScope : IDisposable
{
    private readonly IRandomSource previous;
    private readonly bool looks;

    /// <param name="fallback">Answers the draws past the script (a fixed seed when left out).</param>
    /// <param name="looks">Scripts the presentation's draws (shakes, sparks, clips) instead of the game's.</param>
    public ScriptedRandomScope(IRandomSource? fallback = null, bool looks = false)
    {
        this.looks = looks;
        previous = looks ? GameRandom.Looks : GameRandom.Source;
        Script = new ScriptedRandomSource(fallback);
        if (looks) GameRandom.Looks = Script;
        else GameRandom.Source = Script;
    }

    public ScriptedRandomSource Script { get; }

    /// <summary>True when every scripted draw was spent, so the draw order matched.</summary>
    public bool AllSpent => Script.AllSpent;

    public void Dispose()
    {
        if (looks) GameRandom.Looks = previous;
        else GameRandom.Source = previous;
    }
}
