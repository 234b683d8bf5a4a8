namespace Brakmoor.Core;

/// <summary>The stored "PlayerProgress" record.</summary>
public sealed class PlayerProgressSaveData
{
    public int upgradeId = 1;
    /// <summary>The player's base stat layer: the nine values only.</summary>
    public StatsContainer baseStats = new();
    public int gold;
    public int settlers;
    public int deathCount;
    public int cyclesCount;
}
