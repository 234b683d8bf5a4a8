using System.Text.Json.Serialization;

namespace Brakmoor.Core;

/// <summary>
/// One value per stat plus a fixed maximum per stat. Only the nine values are stored;
/// the maxima are private, set at construction and never change.
/// </summary>
public sealed class StatsContainer
{
    public float damage;
    public float health;
    public float armor;
    public float critChance;
    public float luck;
    public float dodge;
    public float accuracy;
    public float healing;
    public float bleed;

    [JsonIgnore] private readonly float maxDamage = 3000f;
    [JsonIgnore] private readonly float maxHealth = 9999f;
    [JsonIgnore] private readonly float maxArmor = 1000f;
    [JsonIgnore] private readonly float maxCritChance = 1000f;
    [JsonIgnore] private readonly float maxDodge = 1000f;
    [JsonIgnore] private readonly float maxAccuracy = 1000f;
    [JsonIgnore] private readonly float maxHealing = 1000f;
    [JsonIgnore] private readonly float maxBleed = 1000f;
    [JsonIgnore] private readonly float maxLuck = 1000f;

    public float GetStat(StatType type) => type switch
    {
        StatType.Damage => damage,
        StatType.Health => health,
        StatType.Armor => armor,
        StatType.CritChance => critChance,
        StatType.Luck => luck,
        StatType.Dodge => dodge,
        StatType.Accuracy => accuracy,
        StatType.Healing => healing,
        StatType.Bleed => bleed,
        _ => 0f,
    };

    public void SetStat(StatType type, float value)
    {
        switch (type)
        {
            case StatType.Damage: damage = value; break;
            case StatType.Health: health = value; break;
            case StatType.Armor: armor = value; break;
            case StatType.CritChance: critChance = value; break;
            case StatType.Luck: luck = value; break;
            case StatType.Dodge: dodge = value; break;
            case StatType.Accuracy: accuracy = value; break;
            case StatType.Healing: healing = value; break;
            case StatType.Bleed: bleed = value; break;
        }
    }

    /// <summary>Adds the nine values of another container into this one; the maxima stay.</summary>
    public void AddStats(StatsContainer other)
    {
        damage += other.damage;
        health += other.health;
        armor += other.armor;
        critChance += other.critChance;
        luck += other.luck;
        dodge += other.dodge;
        accuracy += other.accuracy;
        healing += other.healing;
        bleed += other.bleed;
    }

    public void Clear()
    {
        damage = health = armor = critChance = luck = dodge = accuracy = healing = bleed = 0f;
    }

    /// <summary>The nine values of <paramref name="other"/>, copied in place (the maxima stay).</summary>
    public void SetValues(StatsContainer other)
    {
        damage = other.damage;
        health = other.health;
        armor = other.armor;
        critChance = other.critChance;
        luck = other.luck;
        dodge = other.dodge;
        accuracy = other.accuracy;
        healing = other.healing;
        bleed = other.bleed;
    }

    /// <summary>A new container with the nine values copied and the default maxima.</summary>
    public StatsContainer Clone() => new()
    {
        damage = damage,
        health = health,
        armor = armor,
        critChance = critChance,
        luck = luck,
        dodge = dodge,
        accuracy = accuracy,
        healing = healing,
        bleed = bleed,
    };

    /// <summary>The fraction <paramref name="baseStat"/> of this container's maximum for the stat.</summary>
    public float GetStatPercentFromMax(StatType type, float baseStat) => type switch
    {
        StatType.Damage => baseStat * maxDamage,
        StatType.Health => baseStat * maxHealth,
        StatType.Armor => baseStat * maxArmor,
        StatType.CritChance => baseStat * maxCritChance,
        StatType.Luck => baseStat * maxLuck,
        StatType.Dodge => baseStat * maxDodge,
        StatType.Accuracy => baseStat * maxAccuracy,
        StatType.Healing => baseStat * maxHealing,
        StatType.Bleed => baseStat * maxBleed,
        _ => 0f,
    };
}
