using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>The rule of an authored stat record: all nine stats, each a number from 0 to its stat's maximum.</summary>
public static class StatsRules
{
    /// <summary>An item's or a slot's stats: a stat may be 0 (it is then a bonus stat).</summary>
    public static ContentRule Record() => Stats(0);

    /// <summary>A fighter's stats: health and damage at least 1, so it can hurt and die.</summary>
    public static ContentRule Character() => Stats(1);

    private static ContentRule Stats(double leastHealthAndDamage)
    {
        var maxima = new StatsContainer();
        var rule = ContentRule.Object();
        for (var stat = StatType.Damage; stat <= StatType.Bleed; stat++)
        {
            double least = stat is StatType.Damage or StatType.Health ? leastHealthAndDamage : 0;
            rule.Field(StatsContentCheck.FieldName(stat), ContentRule.Number(least, maxima.GetStatPercentFromMax(stat, 1f)));
        }
        return rule;
    }
}
