namespace Brakmoor.Core;

/// <summary>The nine character stats, stored as ints in this order.</summary>
public enum StatType
{
    Damage = 0,
    Health = 1,
    Armor = 2,
    CritChance = 3,
    Luck = 4,
    Dodge = 5,
    Accuracy = 6,
    Healing = 7,
    Bleed = 8,
}
