namespace Brakmoor.Core;

/// <summary>One slot's row of the balance table: its base stats at item level 1 and how they grow.</summary>
public sealed class SlotBalanceConfig
{
    public EquipmentSlot slot;
    /// <summary>Stats above 0 belong to the slot; stats at exactly 0 may become bonus stats.</summary>
    public StatsContainer baseStats = new();
    public float startMultiplier = 0.85f;
    public float damageIncreasePerLevel = 1.45f;

    public SlotBalanceConfig() { }

    public SlotBalanceConfig(EquipmentSlot slot) => this.slot = slot;

    public float GetMultiplier(float level) => startMultiplier + (MathF.Max(level, 1f) - 1f) * damageIncreasePerLevel;
}
