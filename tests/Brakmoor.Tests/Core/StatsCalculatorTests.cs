/*
 * Checks the stat formulas, their caps and the chance rolls of StatsCalculator, whose methods are
 * static and need no setup. The formulas run from a table of named results compared within a small
 * tolerance, and the caps are read back as one array. The rolls take their random draw from a
 * script instead, so that the edge between success and failure can be hit exactly.
 */
using Brakmoor.Core;

namespace Brakmoor.Tests.Core;

public class StatsCalculatorTests
{
    /// <summary>
    /// The calls run while the table is built, so a row carries a finished result and its text only
    /// names it in a failure. Rows sit below, on and beyond the limits: dodge gives 0.075 per
    /// point, so 400 gives 30, 1000 just reaches the cap of 75 and 2000 stays there. Armor of 500
    /// takes off 0.375 of 100 and leaves 62.5.
    /// </summary>
    public static TheoryData<string, float, float> Formulas => new()
    {
        { "GetDamage(-5)", StatsCalculator.GetDamage(-5f), 0f },
        { "GetDamage(5000)", StatsCalculator.GetDamage(5000f), 3000f },
        { "GetDamage(1234)", StatsCalculator.GetDamage(1234f), 1234f },
        { "GetCritChance(1500)", StatsCalculator.GetCritChance(1500f), 100f },
        { "GetCritChance(250)", StatsCalculator.GetCritChance(250f), 25f },
        { "GetDodgeChance(400)", StatsCalculator.GetDodgeChance(400f), 30f },
        { "GetDodgeChance(1000)", StatsCalculator.GetDodgeChance(1000f), 75f },
        { "GetDodgeChance(2000)", StatsCalculator.GetDodgeChance(2000f), 75f },
        { "GetDodgeChance(-100)", StatsCalculator.GetDodgeChance(-100f), 0f },
        { "GetAccuracy(1200)", StatsCalculator.GetAccuracy(1200f), 100f },
        { "GetHealingAmount(100)", StatsCalculator.GetHealingAmount(100f), 10f },
        { "GetBleedChance(5000)", StatsCalculator.GetBleedChance(5000f), 100f },
        { "GetMaxHealth(4321)", StatsCalculator.GetMaxHealth(4321f), 4321f },
        { "CalculateDamageReduction(2000)", StatsCalculator.CalculateDamageReduction(2000f), 0.75f },
        { "ApplyArmor(100, 500)", StatsCalculator.ApplyArmor(100f, 500f), 62.5f },
        { "ApplyArmor(100, 1000)", StatsCalculator.ApplyArmor(100f, 1000f), 25f },
        { "ApplyArmor(100, 4000)", StatsCalculator.ApplyArmor(100f, 4000f), 25f },
        { "ApplyArmor(100, -200)", StatsCalculator.ApplyArmor(100f, -200f), 100f },
        { "CalculateLootBonus(-10)", StatsCalculator.CalculateLootBonus(-10f), 1f },
        { "CalculateLootBonus(500)", StatsCalculator.CalculateLootBonus(500f), 1.5f },
        { "CalculateLootBonus(2500)", StatsCalculator.CalculateLootBonus(2500f), 2f },
        { "ApplyCriticalDamage(40)", StatsCalculator.ApplyCriticalDamage(40f), 60f },
        { "CalculateBleedDamageBonus(100, 3, 200)", StatsCalculator.CalculateBleedDamageBonus(100f, 3, 200f), 60f },
        { "CalculateBleedDamageBonus(100, 0, 200)", StatsCalculator.CalculateBleedDamageBonus(100f, 0, 200f), 0f },
    };

    [Theory]
    [MemberData(nameof(Formulas))]
    public void Formula_gives_its_value(string formula, float actual, float expected)
    {
        // Single precision: 0.2 × 3 × 100 is 60.0000038, not a round 60.
        Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"{formula} gave {actual}, expected {expected}");
    }

    [Fact]
    public void The_maxima_are_the_caps_of_the_formulas()
    {
        // Values are matched by position, so a getter added or moved below needs its cap at the
        // same place above.
        Assert.Equal(
            new[] { 3000f, 75f, 100f, 100f, 100f, 100f, 0.75f },
            new[]
            {
                StatsCalculator.GetMaxDamage(), StatsCalculator.GetMaxDodgeChance(), StatsCalculator.GetMaxCritChance(),
                StatsCalculator.GetMaxAccuracy(), StatsCalculator.GetMaxHealing(), StatsCalculator.GetMaxBleedChance(),
                StatsCalculator.GetMaxArmorReduction(),
            });
    }

    /// <summary>
    /// Public because the public test method below takes it as a parameter.
    /// </summary>
    public enum Roll { Crit, Dodge, Bleed }

    // The draw is in [0, 1] with both ends; the comparisons are strict.
    [Theory]
    [InlineData(Roll.Crit, 100f, 0f, 1f, false)]
    [InlineData(Roll.Crit, 100f, 0f, 0.9999f, true)]
    [InlineData(Roll.Crit, 0f, 0f, 0f, false)]
    [InlineData(Roll.Crit, 25f, 0f, 0.25f, false)]
    [InlineData(Roll.Crit, 25f, 0f, 0.2499f, true)]
    [InlineData(Roll.Dodge, 30f, 40f, 0f, false)]
    [InlineData(Roll.Dodge, 30f, 30f, 0f, false)]
    [InlineData(Roll.Dodge, 30f, 10f, 0.1999f, true)]
    [InlineData(Roll.Dodge, 30f, 10f, 0.2f, false)]
    [InlineData(Roll.Dodge, 75f, 0f, 0f, true)]
    [InlineData(Roll.Bleed, 100f, 0f, 1f, false)]
    [InlineData(Roll.Bleed, 50f, 0f, 0.3f, true)]
    public void Rolls_compare_the_draw_strictly(Roll roll, float chance, float accuracy, float draw, bool succeeds)
    {
        using var random = new ScriptedRandomScope();
        random.Script.Values(draw);
        // Only a dodge is set against accuracy: 30 - 10 leaves 20, so a draw of 0.1999 succeeds
        // and 0.2 fails. With accuracy at or above the dodge chance, even a draw of 0 fails.
        bool result = roll switch
        {
            Roll.Crit => StatsCalculator.RollCriticalHit(chance),
            Roll.Dodge => StatsCalculator.RollDodge(chance, accuracy),
            _ => StatsCalculator.RollBleed(chance),
        };
        Assert.Equal(succeeds, result);
        // A roll must use up its draw even when it cannot succeed, as with a crit chance of 0.
        Assert.True(random.AllSpent);
    }
}
