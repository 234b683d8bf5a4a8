using Brakmoor.Platform;

namespace Brakmoor.Tests.Core;

/// <summary>Replaces the shared random source with a scripted one and puts the old one back.</summary>
public sealed class ScriptedRandomScope : IDisposable
{
    private readonly IRandomSource previous = GameRandom.Source;

    public ScriptedRandomScope() => GameRandom.Source = Script;

    public ScriptedRandomSource Script { get; } = new();

    /// <summary>True when every scripted draw was spent, so the draw order matched.</summary>
    public bool AllSpent => Script.PendingInts == 0 && Script.PendingValues == 0;

    public void Dispose() => GameRandom.Source = previous;
}
