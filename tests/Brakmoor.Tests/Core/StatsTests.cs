/*
 * Checks how Stats adds its base, bonus and ability layers into final values, and how
 * StatsContainer holds, copies and stores the nine numbers. A change only marks the finals stale;
 * the next read sums them again and raises OnStatsChanged once. Many tests therefore make one read
 * first to clear the stale mark of a new object, and then count events from there. The last two
 * tests also require that changes, reads and listeners joining or leaving allocate nothing.
 */
using Brakmoor.Core;

namespace Brakmoor.Tests.Core;

public class StatsTests
{
    /// <summary>
    /// The count is handed back as a function because a plain int in the tuple would be a copy,
    /// stuck at 0. The function reads the variable the listener raises.
    /// </summary>
    private static (Stats stats, Func<int> events) Counted()
    {
        var stats = new Stats();
        int count = 0;
        stats.OnStatsChanged += () => count++;
        return (stats, () => count);
    }

    [Fact]
    public void A_new_stats_reads_zero_and_announces_once_on_the_first_read()
    {
        var (stats, events) = Counted();
        Assert.Equal(0, events());
        // A new object starts stale, so the first of these nine reads sums and announces, and the
        // other eight find the finals fresh.
        for (int i = 0; i <= (int)StatType.Bleed; i++) Assert.Equal(0f, stats.GetFinalStat((StatType)i));
        Assert.Equal(1, events());
    }

    [Fact]
    public void Several_changes_give_one_recomputation_at_the_next_read_and_a_clean_read_gives_none()
    {
        var (stats, events) = Counted();
        // Uses up the announcement of a new object, so the count stands at 1 before the three
        // changes.
        stats.GetFinalStat(StatType.Damage);
        stats.SetBaseStat(StatType.Damage, 50f);
        stats.AddToBaseStat(StatType.Damage, -20f);
        stats.AddBonusStats(new StatsContainer { damage = 5f });
        Assert.Equal(1, events());

        // 50 - 20 from the base layer and 5 from the bonus layer give 35, with one announcement
        // for the three changes together.
        Assert.Equal(35f, stats.GetFinalStat(StatType.Damage));
        Assert.Equal(2, events());
        Assert.Equal(35f, stats.GetFinalStats().damage);
        Assert.Equal(2, events());
    }

    [Fact]
    public void Listeners_read_the_new_values_without_a_second_recomputation()
    {
        var stats = new Stats();
        var seen = new List<float>();
        int events = 0;
        // The listener reads a final from inside the event. The finals must therefore be summed
        // and marked fresh before the event is raised, or this read would announce again and call
        // itself without end.
        stats.OnStatsChanged += () => { events++; seen.Add(stats.GetFinalStat(StatType.Health)); };
        stats.SetBaseStat(StatType.Health, 120f);
        stats.GetFinalStat(StatType.Health);
        Assert.Equal(new[] { 120f }, seen);
        Assert.Equal(1, events);
    }

    /// <summary>
    /// The names select a case of the switch below, and MarkDirty is its default, so a new name
    /// needs a case of its own to be tested.
    /// </summary>
    [Theory]
    [InlineData("SetBaseStat")]
    [InlineData("AddToBaseStat")]
    [InlineData("AddBonusStats")]
    [InlineData("AddAbilityBonusStats")]
    [InlineData("ClearBonusStats")]
    [InlineData("ClearAbilityBonusStats")]
    [InlineData("MarkDirty")]
    public void Every_change_marks_the_finals_stale_without_announcing(string change)
    {
        var (stats, events) = Counted();
        // Brings the finals up to date, so the second event can come only from the change under
        // test. The two clearing calls must mark them stale even though their layers are already
        // empty.
        stats.GetFinalStat(StatType.Armor);
        var bonus = new StatsContainer { armor = 7f };
        switch (change)
        {
            case "SetBaseStat": stats.SetBaseStat(StatType.Armor, 3f); break;
            case "AddToBaseStat": stats.AddToBaseStat(StatType.Armor, 3f); break;
            case "AddBonusStats": stats.AddBonusStats(bonus); break;
            case "AddAbilityBonusStats": stats.AddAbilityBonusStats(bonus); break;
            case "ClearBonusStats": stats.ClearBonusStats(); break;
            case "ClearAbilityBonusStats": stats.ClearAbilityBonusStats(); break;
            default: stats.MarkDirty(); break;
        }
        Assert.Equal(1, events());
        stats.GetFinalStat(StatType.Armor);
        Assert.Equal(2, events());
    }

    [Fact]
    public void The_final_value_sums_the_three_layers()
    {
        var stats = new Stats();
        stats.SetBaseStat(StatType.Luck, 10f);
        stats.AddBonusStats(new StatsContainer { luck = 20f });
        stats.AddAbilityBonusStats(new StatsContainer { luck = 300f });
        // The layers have different sizes, so a wrong total tells which is missing: 310 lacks the
        // bonus and 30 the ability.
        Assert.Equal(330f, stats.GetFinalStat(StatType.Luck));
        stats.ClearBonusStats();
        Assert.Equal(310f, stats.GetFinalStat(StatType.Luck));
        stats.ClearAbilityBonusStats();
        Assert.Equal(10f, stats.GetFinalStat(StatType.Luck));
    }

    [Fact]
    public void GetFinalStats_is_a_copy()
    {
        var stats = new Stats();
        stats.SetBaseStat(StatType.Dodge, 40f);
        // The copy is changed both by adding and by setting, and neither may reach the finals
        // inside the stats.
        var copy = stats.GetFinalStats();
        copy.AddStats(new StatsContainer { dodge = 500f });
        copy.SetStat(StatType.Health, 99f);
        Assert.Equal(40f, stats.GetFinalStat(StatType.Dodge));
        Assert.Equal(0f, stats.GetFinalStat(StatType.Health));
    }

    [Fact]
    public void Initialize_drops_the_ability_layer_keeps_the_others_and_announces_during_the_call()
    {
        var (stats, events) = Counted();
        // With 1, 2 and 4 in the layers each sum is unique: the 3 below can only be base plus
        // bonus, with the ability layer gone.
        stats.SetBaseStat(StatType.Bleed, 1f);
        stats.AddBonusStats(new StatsContainer { bleed = 2f });
        stats.AddAbilityBonusStats(new StatsContainer { bleed = 4f });
        stats.Initialize();
        // The event has come before any read, so Initialize sums at once, and the read after it
        // finds fresh values.
        Assert.Equal(1, events());
        Assert.Equal(3f, stats.GetFinalStat(StatType.Bleed));
        Assert.Equal(1, events());
    }

    [Fact]
    public void The_power_score_truncates_each_stat_before_summing()
    {
        var stats = new Stats();
        stats.SetBaseStat(StatType.Damage, 10.9f);
        stats.SetBaseStat(StatType.Health, 20.9f);
        stats.SetBaseStat(StatType.Armor, -0.5f);
        // 10 + 20 + 0, as a cast to int drops the fraction towards zero and turns -0.5 into 0.
        // Truncating only the total, 31.3, would give 31.
        Assert.Equal(30, stats.GetSumStats());
    }

    [Fact]
    public void Numbers_outside_the_nine_stats_read_zero_and_write_nothing()
    {
        var container = new StatsContainer { damage = 1f, bleed = 2f };
        container.SetStat((StatType)9, 50f);
        container.SetStat((StatType)(-1), 50f);
        Assert.Equal(0f, container.GetStat((StatType)9));
        Assert.Equal(0f, container.GetStatPercentFromMax((StatType)9, 0.5f));
        // 1 + 2, the values set at the start: the two writes of 50 landed nowhere.
        Assert.Equal(3f, Sum(container));

        var stats = new Stats();
        stats.SetBaseStat((StatType)12, 5f);
        Assert.Equal(0f, stats.GetBaseStat((StatType)12));
        Assert.Equal(0, stats.GetSumStats());
    }

    /// <summary>
    /// The container is empty, so the result comes from the maximum alone and not from the value
    /// held. The rows imply 3000 for Damage, 9999 for Health and 1000 for Luck and Bleed.
    /// </summary>
    [Theory]
    [InlineData(StatType.Damage, 0.5f, 1500f)]
    [InlineData(StatType.Health, 0.5f, 4999.5f)]
    [InlineData(StatType.Health, 0.1f, 999.9f)]
    [InlineData(StatType.Luck, 0.5f, 500f)]
    [InlineData(StatType.Bleed, 1f, 1000f)]
    public void Share_of_the_maximum(StatType type, float share, float expected)
    {
        Assert.Equal(expected, new StatsContainer().GetStatPercentFromMax(type, share));
    }

    [Fact]
    public void Clone_copies_the_nine_values_and_AddStats_adds_them()
    {
        var a = new StatsContainer();
        for (int i = 0; i <= (int)StatType.Bleed; i++) a.SetStat((StatType)i, i + 1);
        var b = a.Clone();
        // Adding the source to its clone doubles the clone only. Had the two shared their values,
        // the source would be doubled as well.
        b.AddStats(a);
        for (int i = 0; i <= (int)StatType.Bleed; i++)
        {
            Assert.Equal(i + 1f, a.GetStat((StatType)i));
            Assert.Equal(2f * (i + 1), b.GetStat((StatType)i));
        }
        Assert.Equal(2999.7f, b.GetStatPercentFromMax(StatType.Damage, 0.9999f), 2);
        b.Clear();
        Assert.Equal(0f, Sum(b));
    }

    [Fact]
    public void The_stored_form_holds_the_nine_values_in_order()
    {
        // The nine values are fields, which the serializer skips unless IncludeFields is set.
        // Their names and order form the stored text, so renaming or moving one breaks this check.
        var json = System.Text.Json.JsonSerializer.Serialize(
            new StatsContainer { damage = 1f, bleed = 9f },
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        Assert.Equal(
            "{\"damage\":1,\"health\":0,\"armor\":0,\"critChance\":0,\"luck\":0,\"dodge\":0,\"accuracy\":0,\"healing\":0,\"bleed\":9}",
            json);
    }

    /// <summary>
    /// Adds the nine stats through GetStat, so a stray write to any of them shows in the total.
    /// </summary>
    private static float Sum(StatsContainer c)
    {
        float s = 0f;
        for (int i = 0; i <= (int)StatType.Bleed; i++) s += c.GetStat((StatType)i);
        return s;
    }

    [Fact]
    public void A_change_of_stats_in_play_is_summed_again_without_allocating()
    {
        var (stats, events) = Counted();
        stats.AddBonusStats(new StatsContainer { damage = 5f });
        stats.GetFinalStat(StatType.Damage);
        // Made before measuring, so that the container itself is not counted as an allocation of
        // the stats.
        var ability = new StatsContainer { damage = 2f, armor = 3f };

        long before = GC.GetAllocatedBytesForCurrentThread();
        stats.AddToBaseStat(StatType.Damage, 10f);
        float damage = stats.GetFinalStat(StatType.Damage);
        stats.AddAbilityBonusStats(ability);
        float armor = stats.GetFinalStat(StatType.Armor);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Damage is 5 + 10 here because it was read before the ability layer was added. The later
        // read gives 5 + 10 + 2 = 17.
        Assert.Equal(15f, damage);
        Assert.Equal(3f, armor);
        Assert.Equal(17f, stats.GetFinalStat(StatType.Damage));
        // One event for the read before measuring and one for each of the two reads within it. The
        // read just above found nothing stale.
        Assert.Equal(3, events());
        // A copy handed out stays apart from the summed values.
        var copy = stats.GetFinalStats();
        stats.AddToBaseStat(StatType.Damage, 1f);
        Assert.Equal(17f, copy.damage);
        Assert.Equal(18f, stats.GetFinalStat(StatType.Damage));
    }

    // The pages first shown in play subscribe beside the hero's own follower and drop out again when destroyed.
    [Fact]
    public void A_follower_joining_and_leaving_in_play_makes_nothing_and_keeps_the_order()
    {
        var stats = new Stats();
        // Room for eight entries covers the six expected, so the list does not grow and spoil the
        // measurement.
        var heard = new List<string>(8);
        stats.OnStatsChanged += () => heard.Add("hero");
        // Both listeners are kept in variables: the measured stretch then creates no delegate of
        // its own, and removal gets the same one that was added.
        Action page = () => heard.Add("page");
        Action later = () => heard.Add("later");
        // A full round of joining, hearing and leaving comes first as a warm-up. Clearing the list
        // afterwards keeps its capacity.
        stats.OnStatsChanged += page;
        stats.GetFinalStat(StatType.Damage);
        stats.OnStatsChanged -= page;
        heard.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Combining ordinary delegates creates a new one, so the event has to keep its listeners
        // in another way to stay at zero bytes.
        stats.OnStatsChanged += page;
        stats.OnStatsChanged += later;
        stats.MarkDirty();
        stats.GetFinalStat(StatType.Damage);
        stats.OnStatsChanged -= page;
        stats.MarkDirty();
        stats.GetFinalStat(StatType.Damage);
        stats.OnStatsChanged -= later;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        stats.MarkDirty();
        stats.GetFinalStat(StatType.Damage);
        Assert.Equal(0, allocated);
        // Three rounds in order of joining: the three listeners together, then the two left
        // without the page, then the hero alone.
        Assert.Equal(new[] { "hero", "page", "later", "hero", "later", "hero" }, heard);
    }
}
