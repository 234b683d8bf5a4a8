using System.Text;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// Scales one set of base stats (a normal enemy on level 1, day 0) along a timeline of absolute days
/// that runs through all levels. All arithmetic is single precision in the written order.
/// </summary>
public sealed class EnemyBalanceTable
{
    /// <summary>The nine stats in enumeration order; every scaling walks them in this order.</summary>
    public static readonly StatType[] allStatTypes = Enum.GetValues<StatType>();

    // Base stats (level 1, day 0)
    public StatsContainer baseStats = new();

    // Continuous progression
    public int daysPerLevel = 20;

    // Day scaling
    public DayProgressionType dayProgressionType = DayProgressionType.Linear;
    public float statsMultiplierPerDay = 0.05f;

    // Boss scaling
    public float bossStatMultiplier = 1.5f;

    // Challenge scaling
    public float pvpPlayerDamageMultiplier = 10f;
    public float pvpEnemyDamageMultiplier = 5f;

    // Run-or-fight scaling
    public float runOrFightStatMultiplierMin = 1.3f;
    public float runOrFightStatMultiplierMax = 1.8f;

    // Increasing sine
    public float sinAmplitudeGrowth = 0.02f;
    public float sinFrequency = 0.5f;

    // Exponential
    public float exponentialGrowthRate = 0.05f;
    public float exponentialCurve = 1f;
    public bool exponentialWithSin = true;

    // Designers' preview
    public int previewLevelStart = 1;
    public int previewLevelEnd = 10;
    public int previewMaxDays = 20;

    public int CalculateAbsoluteDay(int level, int day) => day + daysPerLevel * (level - 1);

    public float CalculateDayMultiplier(int absoluteDay)
    {
        float d = absoluteDay;
        switch (dayProgressionType)
        {
            case DayProgressionType.IncreasingSin:
                return (statsMultiplierPerDay * d + 1f) + (sinAmplitudeGrowth * d) * MathF.Sin(sinFrequency * d);
            case DayProgressionType.Exponential:
                float b = MathF.Pow(MathF.Pow(1f + exponentialGrowthRate, d), exponentialCurve);
                return exponentialWithSin ? b + (b * sinAmplitudeGrowth) * MathF.Sin(sinFrequency * d) : b;
            default:
                return statsMultiplierPerDay * d + 1f;
        }
    }

    public float CalculateMultiplier(int level, int day) => CalculateDayMultiplier(CalculateAbsoluteDay(level, day));

    public StatsContainer GetScaledStats(int level, int day) => ScaleStats(level, day, new StatsContainer());

    /// <summary>As <see cref="GetScaledStats"/>, into a container the caller keeps: each of its nine values is set.</summary>
    public StatsContainer ScaleStats(int level, int day, StatsContainer result)
    {
        float m = CalculateMultiplier(level, day);
        foreach (var stat in allStatTypes) result.SetStat(stat, MathF.Floor(m * baseStats.GetStat(stat)));
        return result;
    }

    public StatsContainer GetScaledBossStats(int level, int day) => ScaleBossStats(level, day, new StatsContainer());

    /// <summary>As <see cref="GetScaledBossStats"/>, into a container the caller keeps: each of its nine values is set.</summary>
    public StatsContainer ScaleBossStats(int level, int day, StatsContainer result)
    {
        float m = CalculateMultiplier(level, day);
        float h = HpMultiplier(level);
        foreach (var stat in allStatTypes)
        {
            float v = MathF.Floor((m * baseStats.GetStat(stat)) * bossStatMultiplier);
            result.SetStat(stat, stat == StatType.Health ? MathF.Floor(h * v) : v);
        }
        return result;
    }

    /// <summary>All nine stats share one factor, drawn anew at each call.</summary>
    public StatsContainer GetScaledRunOrFightStats(int level, int day)
    {
        float m = CalculateMultiplier(level, day);
        float r = GameRandom.Range(runOrFightStatMultiplierMin, runOrFightStatMultiplierMax);
        float h = HpMultiplier(level);
        var result = new StatsContainer();
        foreach (var stat in allStatTypes)
        {
            float v = MathF.Floor(r * (m * baseStats.GetStat(stat)));
            result.SetStat(stat, stat == StatType.Health ? MathF.Floor(h * v) : v);
        }
        return result;
    }

    /// <summary>A challenge opponent mirrors the player's final stats, with the damage clamped and multiplied.</summary>
    public StatsContainer GetScaledPVPStats(int level, int day)
    {
        var player = EngineObject.FindObjectOfType<PlayerStats>();
        if (player is null)
        {
            Log.Warning("[EnemyBalanceTable] PlayerStats not found for PVP! Using base stats instead.");
            return GetScaledStats(level, day);
        }
        var result = new StatsContainer();
        foreach (var stat in allStatTypes)
        {
            float value = player.GetFinalStat(stat);
            if (stat == StatType.Damage) value = StatsCalculator.GetDamage(value) * pvpEnemyDamageMultiplier;
            result.SetStat(stat, value);
        }
        return result;
    }

    private static float HpMultiplier(int level)
    {
        var manager = DifficultyManager.Instance;
        return manager != null ? manager.GetHpMultiplier(level) : 1f;
    }

    /// <summary>Unrounded Health and Damage per absolute day over the preview's levels.</summary>
    public void GetPreviewData(out float[] hpData, out float[] damageData, out int totalDays)
    {
        totalDays = previewMaxDays + previewMaxDays * (previewLevelEnd - previewLevelStart);
        int count = Math.Max(0, totalDays + 1);
        hpData = new float[count];
        damageData = new float[count];
        for (int d = 0; d < count; d++)
        {
            float m = CalculateDayMultiplier(d);
            hpData[d] = m * baseStats.health;
            damageData[d] = m * baseStats.damage;
        }
    }

    public int GetLevelForAbsoluteDay(int absoluteDay) =>
        previewMaxDays == 0 ? previewLevelStart : previewLevelStart + absoluteDay / previewMaxDays;

    /// <summary>Writes the designers' preview of the curve as one info line.</summary>
    public void LogPreviewData()
    {
        GetPreviewData(out _, out _, out int totalDays);
        var text = new StringBuilder();
        text.AppendLine($"=== Enemy Progression Preview (Levels {previewLevelStart}-{previewLevelEnd}) ===");
        text.AppendLine($"Day Progression: {dayProgressionType}");
        text.AppendLine($"Days Per Level: {previewMaxDays} (Continuous Timeline)");
        text.AppendLine($"Total Timeline: 0-{totalDays} absolute days");
        text.AppendLine();
        for (int level = previewLevelStart; level <= previewLevelEnd; level++)
        {
            int first = previewMaxDays * (level - previewLevelStart);
            text.AppendLine($"--- Level {level} (Absolute Days {first}-{first + previewMaxDays - 1}) ---");
            var day = new StringBuilder("Day:    ");
            var abs = new StringBuilder("AbsDay: ");
            var hp = new StringBuilder("HP:     ");
            var damage = new StringBuilder("Damage: ");
            int last = Math.Min(previewMaxDays - 1, 10);
            for (int j = 0; j <= last; j += 2)
            {
                float m = CalculateDayMultiplier(first + j);
                day.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "{0,6}", j);
                abs.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "{0,6}", first + j);
                hp.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "{0,6:F0}", m * baseStats.health);
                damage.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "{0,6:F0}", m * baseStats.damage);
            }
            text.AppendLine(day.ToString()).AppendLine(abs.ToString()).AppendLine(hp.ToString()).AppendLine(damage.ToString());
            text.AppendLine();
        }
        Log.Info(text.ToString());
    }
}
