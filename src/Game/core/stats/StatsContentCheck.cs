using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>Checks an authored stat record: every value a finite number from 0 to its stat's maximum, health and damage at least 1.</summary>
public static class StatsContentCheck
{
    /// <summary>The stat's field name as the content writes it ("critChance").</summary>
    public static string FieldName(StatType stat)
    {
        var name = stat.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    public static void Check(StatsContainer stats, string file, string field, ContentErrors errors)
    {
        for (var stat = StatType.Damage; stat <= StatType.Bleed; stat++)
        {
            float value = stats.GetStat(stat);
            string at = $"{field}.{FieldName(stat)}";
            if (errors.Check(float.IsFinite(value), file, at, $"value {value} is not a number"))
                errors.CheckRange(value, 0f, stats.GetStatPercentFromMax(stat, 1f), file, at);
        }
        // A character without health or damage could neither die properly nor hurt.
        errors.Check(stats.health >= 1f, file, field + ".health", "must be at least 1");
        errors.Check(stats.damage >= 1f, file, field + ".damage", "must be at least 1");
    }
}
