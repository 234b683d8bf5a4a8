using Brakmoor.Core;

namespace Brakmoor.Battle;

/// <summary>What an enemy type means in a fight: the stat bonus, its name, icon and tip, and the cards that work best against it.</summary>
public sealed class EnemyTypeData
{
    public string name = "";
    public EnemyType enemyType = EnemyType.None;
    public string? enemyIcon;

    /// <summary>Bonus as a fraction of the enemy's own base value of the boosted stat; used when above 0.</summary>
    public float statBonus;

    /// <summary>Replaces the boosted stat by this fraction of the stat's maximum; used only when statBonus is not above 0.</summary>
    public float maxStatBonus;

    public string description = "";
    public string defeatTip = "";

    /// <summary>Body parts whose cards work best against this type; luck deals them more often.</summary>
    public List<BodyPartType> preferredCards = new();

    public float GetBonusValue() => statBonus > 0f ? statBonus : maxStatBonus > 0f ? maxStatBonus : 0f;

    /// <summary>The stat a type boosts; a number outside the seven types boosts Health.</summary>
    public static StatType GetBoostedStat(EnemyType type) => type switch
    {
        EnemyType.Rogue_dodge => StatType.Dodge,
        EnemyType.Berserker_damage => StatType.Damage,
        EnemyType.Wolverine_heal => StatType.Healing,
        EnemyType.Marksman_accuracy => StatType.Accuracy,
        EnemyType.Guardian_armor => StatType.Armor,
        EnemyType.Veteran_critical => StatType.CritChance,
        EnemyType.Reaper_bleed => StatType.Bleed,
        _ => StatType.Health,
    };
}
