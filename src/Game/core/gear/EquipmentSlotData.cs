namespace Brakmoor.Core;

/// <summary>
/// One worn item in the save. The item comes back exactly as it was from its level, progress, rarity and
/// <see cref="statBonuses"/>; a record without the bonuses (older or hand-written) is generated again.
/// </summary>
public sealed class EquipmentSlotData
{
    public EquipmentSlot slot;
    public string itemID = string.Empty;
    public int iteration;
    public float eventProgress;
    public ItemRarity rarity;
    /// <summary>The rolled bonuses, so a restart neither re-rolls the item nor moves its level.</summary>
    public StatsContainer? statBonuses;
}
