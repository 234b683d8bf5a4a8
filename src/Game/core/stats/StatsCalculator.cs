/*
 * Turns raw stats into combat numbers without keeping any state. The chance getters scale a stat
 * linearly and clamp it to a percentage, and the Roll methods compare such a percentage with a
 * random draw times 100. Armor and luck give plain factors instead, which multiply directly.
 */
using Brakmoor.Platform;

namespace Brakmoor.Core;

/// <summary>The combat formulas that turn 0 to 1000 stats into damage, percentages and rolls.</summary>
public static class StatsCalculator
{
    public const float BASE_CRIT_DAMAGE_MULTIPLIER = 1.5f;
    public const float MAX_ARMOR_REDUCTION = 0.75f;
    /// <summary>
    /// Shared divisor of the crit, dodge, accuracy, healing and bleed formulas as well as armor;
    /// changing it rescales them all.
    /// </summary>
    public const float MAX_ARMOR_STAT = 1000f;
    public const float MAX_DODGE_CHANCE = 75f;
    public const float MAX_CRIT_CHANCE = 100f;
    public const float MAX_ACCURACY = 100f;
    public const float MAX_HEALING = 100f;
    public const float MAX_BLEED_CHANCE = 100f;
    public const float MAX_DAMAGE = 3000f;
    public const float MAX_LUCK = 1000f;

    public static float GetMaxDamage() => MAX_DAMAGE;
    public static float GetMaxDodgeChance() => MAX_DODGE_CHANCE;
    public static float GetMaxCritChance() => MAX_CRIT_CHANCE;
    public static float GetMaxAccuracy() => MAX_ACCURACY;
    public static float GetMaxHealing() => MAX_HEALING;
    public static float GetMaxBleedChance() => MAX_BLEED_CHANCE;
    public static float GetMaxArmorReduction() => MAX_ARMOR_REDUCTION;

    /// <summary>
    /// Passed through with no clamp, unlike damage below.
    /// </summary>
    public static float GetMaxHealth(float healthStat) => healthStat;

    public static float GetDamage(float damageStat) => Mathf.Clamp(damageStat, 0f, MAX_DAMAGE);

    public static float GetCritChance(float critChanceStat) => Mathf.Clamp(critChanceStat / MAX_ARMOR_STAT * MAX_CRIT_CHANCE, 0f, MAX_CRIT_CHANCE);

    /// <summary>
    /// The cap is also the slope: a stat of 400 gives 30, and 1000 gives the full 75.
    /// </summary>
    public static float GetDodgeChance(float dodgeStat) => Mathf.Clamp(dodgeStat / MAX_ARMOR_STAT * MAX_DODGE_CHANCE, 0f, MAX_DODGE_CHANCE);

    /// <summary>
    /// RollDodge subtracts this from the dodge chance, so a stat of 750 already cancels the highest
    /// dodge of 75.
    /// </summary>
    public static float GetAccuracy(float accuracyStat) => Mathf.Clamp(accuracyStat / MAX_ARMOR_STAT * MAX_ACCURACY, 0f, MAX_ACCURACY);

    public static float GetHealingAmount(float healingStat) => Mathf.Clamp(healingStat / MAX_ARMOR_STAT * MAX_HEALING, 0f, MAX_HEALING);

    public static float GetBleedChance(float bleedStat) => Mathf.Clamp(bleedStat / MAX_ARMOR_STAT * MAX_BLEED_CHANCE, 0f, MAX_BLEED_CHANCE);

    /// <summary>
    /// A fraction, not a percentage: 500 armor gives 0.375, so ApplyArmor lets 125 of 200 damage
    /// through.
    /// </summary>
    public static float CalculateDamageReduction(float armor) => Mathf.Clamp(armor / MAX_ARMOR_STAT * MAX_ARMOR_REDUCTION, 0f, MAX_ARMOR_REDUCTION);

    /// <summary>
    /// A multiplier from 1 to 2; 250 luck gives 1.25.
    /// </summary>
    public static float CalculateLootBonus(float luck) => 1f + Mathf.Clamp(luck / MAX_LUCK, 0f, 1f);

    public static float ApplyArmor(float incomingDamage, float armor) => incomingDamage * (1f - CalculateDamageReduction(armor));

    /// <summary>Strict: a draw of exactly 1 misses even a 100 % chance.</summary>
    public static bool RollCriticalHit(float critChance) => GameRandom.Value * 100f < critChance;

    public static float ApplyCriticalDamage(float baseDamage) => baseDamage * BASE_CRIT_DAMAGE_MULTIPLIER;

    /// <summary>Both arguments are percentages already (outputs of GetDodgeChance and GetAccuracy).</summary>
    public static bool RollDodge(float dodgeChance, float attackerAccuracy) => GameRandom.Value * 100f < MathF.Max(0f, dodgeChance - attackerAccuracy);

    public static bool RollBleed(float bleedChance) => GameRandom.Value * 100f < bleedChance;

    /// <summary>
    /// Grows with each stack and has no clamp: a stat of 200 with 3 stacks on 50 damage adds 0.2 ×
    /// 3 × 50 = 30.
    /// </summary>
    public static float CalculateBleedDamageBonus(float baseDamage, int bleedStacks, float attackerBleedStat) =>
        attackerBleedStat / MAX_ARMOR_STAT * bleedStacks * baseDamage;
}
