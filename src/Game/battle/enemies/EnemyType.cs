namespace Brakmoor.Battle;

/// <summary>The enemy types; each one boosts one stat (see <see cref="EnemyTypeData.GetBoostedStat"/>). Stored as an int.</summary>
public enum EnemyType
{
    None = 0,
    Rogue_dodge = 1,
    Berserker_damage = 2,
    Wolverine_heal = 3,
    Marksman_accuracy = 4,
    Guardian_armor = 5,
    Veteran_critical = 6,
    Reaper_bleed = 7,
}
