/*
 * Rolls the stats of an item from its slot and level. A roll finds the slot's row, multiplies its
 * positive base stats by a multiplier that grows linearly with level, and may add bonus stats the
 * row leaves at zero. The scaled values are then shifted singly or in pairs, and whole-number
 * jitter comes last. The rows must be in place first, through OnEnable or an authored list;
 * without a row the roll logs a warning and adds no stats. Rolls share the table's working lists,
 * so one must finish before the next begins on the same table.
 */
using Brakmoor.Platform;

namespace Brakmoor.Core;

/// <summary>
/// The item balance asset: slot base stats scaled by item level, bonus stats per rarity step,
/// trade-off variance between pairs of stats and a final integer jitter. All arithmetic is float.
/// </summary>
public sealed class ItemBalanceTable
{
    public const string ResourcePath = "ItemBalanceTable";

    public enum OutcomeType
    {
        Tradeoff = 0,
        OneEqual = 1,
        /// <summary>
        /// Has no case in the variance switch, so a pair that draws it keeps its scaled values.
        /// </summary>
        BothEqual = 2,
        BothHigher = 3,
        BothLower = 4,
    }

    public int previewMaxLevel = 200;
    /// <summary>
    /// Multiplied by the level multiplier, this is one of two upper limits on a shift; the smaller
    /// of it and the percentage limit counts.
    /// </summary>
    public float preScaleMinShiftBase = 3f;
    public float maxPercentShiftBase = 0.07f;
    /// <summary>
    /// Applied after both upper limits, so on small stats it overrides them.
    /// </summary>
    public float postScaleAbsoluteFloor = 3f;
    public int baseStatTransfers = 1;
    public int statJitterRange = 3;
    /// <summary>
    /// The jitter on an item's level, reached at the ramp level below; separate from the stat
    /// jitter above.
    /// </summary>
    public int iterationJitterMax = 1;
    public int iterationJitterRampIteration = 50;
    public int chanceTradeoff = 55;
    public int chanceOneEqual = 15;
    public int chanceBothEqual = 10;
    public int chanceBothHigher = 10;
    public int chanceBothLower = 10;
    public float preScaleMinShiftBonus = 1f;
    public float maxPercentShiftBonus = 0.05f;
    public int bonusStatTransfers = 1;
    public float bonusBaseAtIterationStart = 0.6f;
    public float bonusBaseAtIterationEnd = 0.5f;
    public int bonusBaseMaxIteration = 130;
    public List<SlotBalanceConfig> slotConfigs = new();

    /// <summary>A table with every default and the eight default slot rows.</summary>
    public static ItemBalanceTable CreateDefault()
    {
        // The constructor leaves the row list empty, so OnEnable has to run before the table can
        // roll anything.
        var table = new ItemBalanceTable();
        table.OnEnable();
        return table;
    }

    /// <summary>Called when the table becomes active: an empty row list gets the default rows; an authored one stays.</summary>
    public void OnEnable()
    {
        slotConfigs ??= new List<SlotBalanceConfig>();
        // A single authored row is enough to keep the defaults out: slots missing from such a list
        // are not filled in. It also makes a repeated call add nothing.
        if (slotConfigs.Count > 0) return;
        slotConfigs.Add(Row(EquipmentSlot.Weapon, s => { s.damage = 10; s.critChance = 5; s.accuracy = 5; }));
        slotConfigs.Add(Row(EquipmentSlot.Armor, s => { s.health = 20; s.armor = 5; }));
        slotConfigs.Add(Row(EquipmentSlot.Helm, s => { s.health = 10; s.armor = 3; s.dodge = 2; }));
        slotConfigs.Add(Row(EquipmentSlot.Boots, s => { s.health = 8; s.dodge = 5; }));
        slotConfigs.Add(Row(EquipmentSlot.Shoulder, s => { s.health = 12; s.armor = 4; }));
        slotConfigs.Add(Row(EquipmentSlot.Bracer, s => { s.health = 6; s.armor = 2; s.accuracy = 3; }));
        slotConfigs.Add(Row(EquipmentSlot.Necklace, s => { s.health = 5; s.critChance = 3; s.luck = 5; }));
        slotConfigs.Add(Row(EquipmentSlot.Medical, s => { s.healing = 10; s.health = 5; }));
    }

    private static SlotBalanceConfig Row(EquipmentSlot slot, Action<StatsContainer> fill)
    {
        var row = new SlotBalanceConfig(slot);
        fill(row.baseStats);
        return row;
    }

    public SlotBalanceConfig? GetConfigForSlot(EquipmentSlot slot)
    {
        if (slotConfigs is null) return null;
        // With two rows for one slot the first in the list wins.
        foreach (var row in slotConfigs)
            if (row is not null && row.slot == slot) return row;
        return null;
    }

    /// <summary>
    /// With the default growth, level 1 gives 0.85 and level 3 gives 0.85 + 2 * 1.45 = 3.75. A slot
    /// without a row gives 1, so damage is left unscaled.
    /// </summary>
    public float GetPlayerDamageMultiplier(int level, EquipmentSlot slot) => GetConfigForSlot(slot)?.GetMultiplier(level) ?? 1f;

    /// <summary>Scaled slot stats with variance and jitter, without bonus stats.</summary>
    public StatsContainer CalculateItemStats(EquipmentSlot slot, float level) => CalculateItemStats(slot, level, new StatsContainer());

    /// <summary>As <see cref="CalculateItemStats(EquipmentSlot, float)"/>, rolled into a kept container (cleared first).</summary>
    public StatsContainer CalculateItemStats(EquipmentSlot slot, float level, StatsContainer result)
    {
        result.Clear();
        if (!TryScaleSlotStats(slot, level, result, out _, out float m, out var own)) return result;
        ApplyTradeoffVariance(result, own, m, preScaleMinShiftBase, maxPercentShiftBase, baseStatTransfers);
        ApplyJitter(result, own);
        return result;
    }

    /// <summary>Scaled slot stats plus <paramref name="bonusCount"/> bonus stats, each with variance and jitter.</summary>
    public StatsContainer CalculateItemStatsWithRandomBonus(EquipmentSlot slot, float level, float randomBonusBase = 1f, int bonusCount = 1) =>
        CalculateItemStatsWithRandomBonus(slot, level, randomBonusBase, bonusCount, new StatsContainer());

    /// <summary>As the overload without a container, rolled into a kept one (cleared first).</summary>
    public StatsContainer CalculateItemStatsWithRandomBonus(EquipmentSlot slot, float level, float randomBonusBase, int bonusCount, StatsContainer result)
    {
        result.Clear();
        if (!TryScaleSlotStats(slot, level, result, out var row, out float m, out var own)) return result;

        var candidates = bonusCandidates;
        candidates.Clear();
        // Only stats at exactly 0 are candidates. A negative base stat is neither scaled as the
        // slot's own nor offered as a bonus.
        for (int i = 0; i <= (int)StatType.Bleed; i++)
            if (row!.baseStats.GetStat((StatType)i) == 0f) candidates.Add((StatType)i);
        // Asking for more bonuses than there are candidates gives each candidate once.
        int picks = Math.Min(bonusCount, candidates.Count);
        var bonus = bonusStats;
        bonus.Clear();
        for (int k = 0; k < picks; k++)
        {
            int index = GameRandom.Range(0, candidates.Count);
            bonus.Add(candidates[index]);
            // Taking the drawn stat out keeps the picks distinct.
            candidates.RemoveAt(index);
        }
        // Each bonus starts at the same value. At level 10 the multiplier is 0.85 + 9 * 1.45 =
        // 13.9, so a bonus base of 0.6 gives 8.34, rounded to 8.
        float bonusValue = Mathf.Round(m * randomBonusBase);
        foreach (var stat in bonus) result.SetStat(stat, bonusValue);

        // Own and bonus stats have no stat in common, so each pass trades only within its group
        // and under its own limits.
        ApplyTradeoffVariance(result, own, m, preScaleMinShiftBase, maxPercentShiftBase, baseStatTransfers);
        ApplyTradeoffVariance(result, bonus, m, preScaleMinShiftBonus, maxPercentShiftBonus, bonusStatTransfers);
        ApplyJitter(result, own);
        ApplyJitter(result, bonus);
        return result;
    }

    public StatsContainer CalculateItemStatsWithTradeoffsAndBonus(EquipmentSlot slot, float level, float randomBonusBase = 1f, int bonusCount = 1) =>
        CalculateItemStatsWithRandomBonus(slot, level, randomBonusBase, bonusCount);

    public StatsContainer CalculateStatsForEntity(Item? item, int iteration, int bonusCount = 0, float randomBonusBase = -1f)
    {
        if (item is null) return new StatsContainer();
        // A negative base, the default, asks for the one that belongs to the item's level.
        if (randomBonusBase < 0f) randomBonusBase = GetInterpolatedBonusBase(iteration);
        return bonusCount <= 0
            ? CalculateItemStats(item.equipmentSlot, iteration)
            : CalculateItemStatsWithRandomBonus(item.equipmentSlot, iteration, randomBonusBase, bonusCount);
    }

    /// <summary>The largest item-level jitter for an item of level <paramref name="iteration"/>.</summary>
    public int GetIterationJitterRange(int iteration)
    {
        int j = iterationJitterMax;
        if (j <= 0) return j;
        int ramp = iterationJitterRampIteration;
        // A ramp of 1 would divide by zero below, so such a ramp gives the full jitter at every
        // level.
        if (ramp <= 1) return j;
        // With a maximum of 1 and a ramp of 50, level 25 gives 24/49, rounded to 0, and level 26
        // gives 25/49, rounded to 1.
        float t = Mathf.Clamp01((iteration - 1) / (float)(ramp - 1));
        return Mathf.RoundToInt(t * j);
    }

    public float GetInterpolatedBonusBase(int iteration)
    {
        // Moves from the start base to the end base and stays there past the last level: with the
        // defaults, level 65 gives 0.55 and level 130 or more gives 0.5.
        float t = Mathf.Clamp01(iteration / (float)Math.Max(1, bonusBaseMaxIteration));
        return bonusBaseAtIterationStart + (bonusBaseAtIterationEnd - bonusBaseAtIterationStart) * t;
    }

    // The stats an item roll works through, kept with the table: a roll makes only the item's own stats.
    // Every stat fits, so they never grow.
    private readonly List<StatType> ownStats = new(StatCount), bonusCandidates = new(StatCount), bonusStats = new(StatCount);
    /// <summary>
    /// Relies on Bleed being the last stat, as the loops over stats do.
    /// </summary>
    private const int StatCount = (int)StatType.Bleed + 1;

    private bool TryScaleSlotStats(EquipmentSlot slot, float level, StatsContainer result, out SlotBalanceConfig? row, out float m, out List<StatType> own)
    {
        row = GetConfigForSlot(slot);
        // The caller gets the shared list itself, valid until the next roll clears it.
        own = ownStats;
        own.Clear();
        m = 0f;
        if (row is null)
        {
            Log.Warning($"[ItemBalanceTable] No config found for slot: {slot}");
            return false;
        }
        row.baseStats ??= new StatsContainer();
        m = row.GetMultiplier(level);
        for (int i = 0; i <= (int)StatType.Bleed; i++)
        {
            var stat = (StatType)i;
            float b = row.baseStats.GetStat(stat);
            if (b <= 0f) continue;
            own.Add(stat);
            // Rounded here, so the later steps start from whole numbers: weapon damage 10 at level
            // 10 becomes 139.
            result.SetStat(stat, Mathf.Round(m * b));
        }
        return true;
    }

    /// <summary>
    /// For 139 at multiplier 13.9 the base limits are 41.7 and 9.73, so the shift is 9.73. For a
    /// value of 20 the percentage gives 1.4, and the floor raises it to 3.
    /// </summary>
    private float Shift(float value, float m, float preScaleMin, float maxPercent) =>
        MathF.Max(MathF.Min(m * preScaleMin, value * maxPercent), postScaleAbsoluteFloor);

    private static float AtLeastOne(float value) => MathF.Max(Mathf.Round(value), 1f);

    private void ApplyTradeoffVariance(StatsContainer s, List<StatType> stats, float m, float preScaleMin, float maxPercent, int transfers)
    {
        int n = stats.Count;
        if (n == 0) return;
        // A lone stat has no partner to trade with, so it moves up or down once, whatever the
        // transfer count. An item with one bonus takes this path: 8 at level 10 becomes 11 or 5.
        if (n == 1)
        {
            float v = s.GetStat(stats[0]);
            if (v <= 0f) return;
            float shift = Shift(v, m, preScaleMin, maxPercent);
            s.SetStat(stats[0], GameRandom.Value > 0.5f ? AtLeastOne(v + shift) : AtLeastOne(v - shift));
            return;
        }
        // Later transfers read values already shifted by earlier ones and may draw the same pair
        // again.
        for (int t = 0; t < transfers; t++)
        {
            // At least two stats are left here, so the redraw for a different second stat can end.
            int first = GameRandom.Range(0, n);
            int second = GameRandom.Range(0, n);
            while (second == first) second = GameRandom.Range(0, n);
            StatType sa = stats[first], sb = stats[second];
            float a = s.GetStat(sa), b = s.GetStat(sb);
            // A stat that rounded down to 0 is not revived; the transfer is used up without a
            // change.
            if (a <= 0f || b <= 0f) continue;
            float shiftA = Shift(a, m, preScaleMin, maxPercent);
            float shiftB = Shift(b, m, preScaleMin, maxPercent);
            switch (DrawOutcome())
            {
                case OutcomeType.Tradeoff:
                    if (GameRandom.Value > 0.5f)
                    {
                        // The giver's shift is what the other gains, so their sum holds up to
                        // rounding. Health 17 and armor 4 become 14 and 7. If the giver would fall
                        // below 1, nothing changes.
                        if (a - shiftA >= 1f) { s.SetStat(sa, Mathf.Round(a - shiftA)); s.SetStat(sb, Mathf.Round(b + shiftA)); }
                    }
                    else if (b - shiftB >= 1f) { s.SetStat(sb, Mathf.Round(b - shiftB)); s.SetStat(sa, Mathf.Round(a + shiftB)); }
                    break;
                case OutcomeType.OneEqual:
                    float r1 = GameRandom.Value;
                    // The first draw chooses which stat moves, this one the direction.
                    float sign = GameRandom.Value > 0.5f ? 1f : -1f;
                    if (r1 > 0.5f) s.SetStat(sa, AtLeastOne(a + sign * shiftA));
                    else s.SetStat(sb, AtLeastOne(b + sign * shiftB));
                    break;
                case OutcomeType.BothHigher:
                    s.SetStat(sa, Mathf.Round(a + shiftA));
                    s.SetStat(sb, Mathf.Round(b + shiftB));
                    break;
                case OutcomeType.BothLower:
                    s.SetStat(sa, AtLeastOne(a - shiftA));
                    s.SetStat(sb, AtLeastOne(b - shiftB));
                    break;
            }
        }
    }

    /// <summary>Draws an outcome by the five weights; all-zero weights always give a trade-off without a draw.</summary>
    public OutcomeType DrawOutcome()
    {
        // Weights count relative to their sum. With the defaults, draws 0 to 54 are a trade-off,
        // 55 to 69 one equal, 70 to 79 both equal, 80 to 89 both higher and the rest both lower.
        int total = chanceTradeoff + chanceOneEqual + chanceBothEqual + chanceBothHigher + chanceBothLower;
        if (total <= 0) return OutcomeType.Tradeoff;
        int i = GameRandom.Range(0, total);
        int sum = chanceTradeoff;
        if (i < sum) return OutcomeType.Tradeoff;
        if (i < (sum += chanceOneEqual)) return OutcomeType.OneEqual;
        if (i < (sum += chanceBothEqual)) return OutcomeType.BothEqual;
        if (i < sum + chanceBothHigher) return OutcomeType.BothHigher;
        return OutcomeType.BothLower;
    }

    private void ApplyJitter(StatsContainer s, List<StatType> stats)
    {
        int range = statJitterRange;
        if (range <= 0) return;
        foreach (var stat in stats)
        {
            float v = s.GetStat(stat);
            if (v <= 0f) continue;
            // The upper end of the integer draw is exclusive, hence the + 1: a range of 3 adds -3
            // to 3. A positive stat never ends below 1, so 2 with a draw of -3 becomes 1.
            s.SetStat(stat, MathF.Max(v + GameRandom.Range(-range, range + 1), 1f));
        }
    }
}
