using Brakmoor.Platform;

namespace Brakmoor.Tests.Core;

/// <summary>Replaces the shared random source (or the presentation's, or the scenery's) with a scripted one and puts the old one back.</summary>
public sealed class ScriptedRandomScope : IDisposable
{
    private readonly IRandomSource previous;
    private readonly bool looks, scenery;

    /// <param name="fallback">Answers the draws past the script (a fixed seed when left out).</param>
    /// <param name="looks">Scripts the presentation's draws (shakes, sparks, clips) instead of the game's.</param>
    /// <param name="scenery">Scripts the scenery's draws (where props and buildings stand) instead of the game's.</param>
    public ScriptedRandomScope(IRandomSource? fallback = null, bool looks = false, bool scenery = false)
    {
        this.looks = looks;
        this.scenery = scenery;
        previous = looks ? GameRandom.Looks : scenery ? GameRandom.Scenery : GameRandom.Source;
        Script = new ScriptedRandomSource(fallback);
        Set(Script);
    }

    private void Set(IRandomSource source)
    {
        if (looks) GameRandom.Looks = source;
        else if (scenery) GameRandom.Scenery = source;
        else GameRandom.Source = source;
    }

    public ScriptedRandomSource Script { get; }

    /// <summary>True when every scripted draw was spent, so the draw order matched.</summary>
    public bool AllSpent => Script.AllSpent;

    public void Dispose() => Set(previous);
}
