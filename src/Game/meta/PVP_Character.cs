using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Meta;

/// <summary>One of the authored challenge opponents: its record (with its portrait), the wearable pieces of its rig and the fighter's stats.</summary>
public sealed class PVP_Character : Component
{
    public EnemyData? pvpData;
    public ClothingManager? clothingManager;
    public EnemyStats? stats;

    public EnemyData? PvpData => pvpData;
    public ClothingManager? ClothingManager => clothingManager;
    public Stats? Stats => stats != null ? stats.stats : null;
}
