namespace Brakmoor.Core;

/// <summary>The hero's authored starting stats: the base layer a new player fights with.</summary>
public sealed class PlayerContent
{
    public StatsContainer baseStats = new();
}
