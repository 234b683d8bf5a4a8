/*
 * Checks PlayerFunctions, whose static methods answer for the player, together with the stats,
 * health, combat, animator and equipment behind it. Build assembles a player, an optional
 * equipment manager and the facade in a headless host, points the static StoredSettings at a fresh
 * memory store and runs one step before the tests look at the result. Events come in through the
 * static LevelBus and the equipment manager's OnFinishItemReceiving; the facade answers by moving
 * its cycle counter or by computing the power score anew. Some tests use a bare PlayerStats, or no
 * facade at all, to pin down what happens when parts are missing.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;
using Brakmoor.Tests.Battle;

namespace Brakmoor.Tests.Core;

/// <summary>Subscribes at its start, as the save does, and notes the counter it finds.</summary>
public sealed class LateCycleListener : Component
{
    public readonly List<int> seen = new();

    /// <summary>
    /// The undo takes the handler off the static bus when the object is destroyed; left there, it
    /// would still be called by events raised later.
    /// </summary>
    protected override void Start()
    {
        LevelBus.OnLevelFinished += Seen;
        UndoOnDestroy(() => LevelBus.OnLevelFinished -= Seen);
    }

    /// <summary>
    /// Reads the counter while the event is running, so the list shows whether the facade had
    /// already moved it. It needs a living facade, since instance is null without one.
    /// </summary>
    private void Seen() => seen.Add(PlayerFunctions.instance!.iterationsCount);
}

public class PlayerFacadeTests
{
    private sealed class Scene
    {
        public PlayerFunctions functions = null!;
        public PlayerStats stats = null!;
        public Health health = null!;
        public Combat combat = null!;
        public CharAnimator animator = null!;
        public EquipmentManager? equipment;
        public Equipment worn = null!;
        public MemoryKeyValueStore settings = new();
    }

    /// <summary>
    /// The health argument becomes the base Health stat, and with it the starting hit points. The
    /// stats callback runs after that and can add or replace base stats. Without equipment,
    /// Scene.equipment stays null and there is no manager to find.
    /// </summary>
    private static Scene Build(HeadlessHost host, float health = 100f, bool withEquipment = true, Action<Stats>? stats = null)
    {
        var s = new Scene();
        // Set before the components exist, so what they read or write while waking goes to this
        // scene's own store.
        StoredSettings.Use(s.settings);
        host.Build(() =>
        {
            var player = new GameObject("Player");
            s.stats = player.AddComponent<PlayerStats>();
            s.stats.stats.SetBaseStat(StatType.Health, health);
            stats?.Invoke(s.stats.stats);
            s.health = player.AddComponent<Health>();
            s.combat = player.AddComponent<Combat>();
            s.animator = Rigs.Build(player, isPlayer: true);
            s.worn = player.AddComponent<Equipment>();
            if (withEquipment)
            {
                s.equipment = new GameObject("EquipmentManager").AddComponent<EquipmentManager>();
                s.equipment.playerEquipment = s.worn;
            }
            s.functions = new GameObject("PlayerFunctions").AddComponent<PlayerFunctions>();
            s.functions.player = player;
        });
        host.Step();
        return s;
    }

    [Fact]
    public void The_facade_finds_the_players_parts()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        Assert.Same(s.functions, PlayerFunctions.instance);
        Assert.Same(s.stats, s.functions.playerStats);
        Assert.Same(s.health, s.functions.playerHealth);
        Assert.Same(s.animator, CharAnimator.OfPlayer());
        Assert.Same(s.stats.stats, PlayerFunctions.GetPlayerStats());
        Assert.Same(s.functions.player!.Transform, PlayerFunctions.GetPlayerTransform());
        Assert.Same(s.health, s.stats.health);
        Assert.Same(s.animator, s.stats.charAnimator);
        Assert.Equal((100f, 100f), (s.health.currentHealth, s.health.maxHealth));
    }

    [Fact]
    public void The_cycle_counter_moves_before_a_listener_subscribed_at_start_sees_the_run_end()
    {
        using var host = new HeadlessHost();
        LateCycleListener? late = null;
        var s = Build(host);
        // Built one step after the facade, so its handler is added later. Seeing 2 and 3, not 1
        // and 2, shows that the facade's handler ran first.
        host.Build(() => late = new GameObject("Save").AddComponent<LateCycleListener>());
        host.Step();
        int changed = 0;
        s.functions.OnCyclesChanged += () => changed++;
        Assert.Equal(1, s.functions.iterationsCount);

        LevelBus.RaiseOnLevelFinished();
        LevelBus.RaiseOnLevelFinished();

        Assert.Equal(new[] { 2, 3 }, late!.seen);
        Assert.Equal(2, changed);
    }

    [Fact]
    public void A_destroyed_facade_stops_listening()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        EngineObject.DestroyImmediate(s.functions.GameObject);
        LevelBus.RaiseOnLevelFinished();
        // The facade held the only subscription, so the delegate is null after the destroy and the
        // call needs its null check.
        s.equipment!.OnFinishItemReceiving?.Invoke(true);
        Assert.Equal(1, s.functions.iterationsCount);
        Assert.Null(PlayerFunctions.instance);
        Assert.Null(s.equipment.OnFinishItemReceiving);
    }

    [Fact]
    public void A_second_facade_removes_itself()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var s = Build(host);
        var second = new GameObject("Another").AddComponent<PlayerFunctions>();
        host.Step();
        Assert.Same(s.functions, PlayerFunctions.instance);
        Assert.False(EngineObject.Exists(second));
        // The first facade still counts, so removing the second took neither the instance nor the
        // first one's subscription with it.
        LevelBus.RaiseOnLevelFinished();
        Assert.Equal(2, s.functions.iterationsCount);
        Assert.True(log.Contains("[PlayerFunctions] A second player facade", LogLevel.Warning));
    }

    /// <summary>
    /// Restart raises no event, which is why the switch in the test has no case for it: nothing has
    /// changed since loading, and a stored score may still be served.
    /// </summary>
    public enum ScoreMoment { Restart, LevelStarted, ItemReceived, ItemSold }

    /// <summary>
    /// The computed score is 600 health plus 20.5 damage, 620.5, kept as 620. The stored 500
    /// differs from it, so the result tells which path ran. A restart with nothing stored has to
    /// compute as well.
    /// </summary>
    [Theory]
    [InlineData(ScoreMoment.Restart, true, 500, "+++ use saved sumstat: 500")]
    [InlineData(ScoreMoment.LevelStarted, true, 620, "+++ use dynamic sumstat: 620 saved it")]
    [InlineData(ScoreMoment.ItemReceived, true, 620, "+++ use dynamic sumstat: 620 saved it")]
    [InlineData(ScoreMoment.ItemSold, true, 620, "+++ use dynamic sumstat: 620 saved it")]
    [InlineData(ScoreMoment.Restart, false, 620, "+++ use dynamic sumstat: 620 saved it")]
    public void The_power_score_is_served_from_the_store_until_the_run_changes_anything(
        ScoreMoment moment, bool stored, int expected, string line)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var s = Build(host, 600f, stats: st => st.SetBaseStat(StatType.Damage, 20.5f));
        if (stored) s.settings.SetInt(PlayerFunctions.SAVED_SUMSTAT, 500);
        switch (moment)
        {
            case ScoreMoment.LevelStarted: LevelBus.RaiseLevelStart(); break;
            // Called without a null check, so it throws if the facade is not listening. The flag
            // differs between the two item cases, yet both must turn the stored score down.
            case ScoreMoment.ItemReceived: s.equipment!.OnFinishItemReceiving!(true); break;
            case ScoreMoment.ItemSold: s.equipment!.OnFinishItemReceiving!(false); break;
        }

        Assert.Equal(expected, PlayerFunctions.GetPlayerSumStat());
        // Computing writes the new score over the 500, while serving the stored one leaves it as
        // it was.
        Assert.Equal(expected, s.settings.GetInt(PlayerFunctions.SAVED_SUMSTAT));
        Assert.True(log.Contains(line, LogLevel.Info));
    }

    [Fact]
    public void Once_the_run_changed_something_the_score_is_computed_at_every_call()
    {
        using var host = new HeadlessHost();
        var s = Build(host, 600f);
        s.settings.SetInt(PlayerFunctions.SAVED_SUMSTAT, 500);
        LevelBus.RaiseLevelStart();
        Assert.Equal(600, PlayerFunctions.GetPlayerSumStat());
        // No event follows this change, yet the next call gives 610: once the level has started,
        // the score is written to the store but no longer read from it.
        s.stats.AddToBaseStat(StatType.Armor, 10f);
        Assert.Equal(610, PlayerFunctions.GetPlayerSumStat());
        Assert.Equal(610, s.settings.GetInt(PlayerFunctions.SAVED_SUMSTAT));
    }

    [Fact]
    public void Resetting_the_player_heals_clears_bleed_drops_the_pending_attack_and_the_ability_layer()
    {
        using var host = new HeadlessHost();
        var s = Build(host, 100f, stats: st => st.SetBaseStat(StatType.Damage, 30f));
        // Damage is 30 base, 5 bonus and 50 ability, 85 in all. The reset must bring it to 35,
        // dropping the ability layer alone.
        s.stats.AddBonusStats(new StatsContainer { damage = 5f });
        s.stats.AddAbilityBonusStats(new StatsContainer { damage = 50f, health = 100f });
        // Final stats reach Health only when they are worked out. This call raises the maximum to
        // 200 before the enemy strikes.
        s.stats.GetFinalStat(StatType.Health);
        var enemy = Fighter.Create("enemy", 100f, 10f);
        enemy.Hit(Fighter.FromPlayer(s.health));
        s.combat.PerformAttack(enemy.Object);
        // Created after the hit, so the first entries come from the reset.
        var events = new HealthEvents(s.health);

        s.stats.ResetPlayer();

        Assert.Equal((35f, 30f, 100f), (s.stats.GetFinalStat(StatType.Damage), s.stats.GetBaseStat(StatType.Damage), s.health.maxHealth));
        Assert.Equal(100f, s.health.currentHealth);
        Assert.False(s.health.IsBleeding());
        Assert.False(s.combat.HasPendingAttack());
        Assert.Contains("Revive", events.Seen);
        // The 10 lost points are healed against the maximum of 200, so healing comes before the
        // ability layer goes. Were the maximum cut to 100 first, 190 of 200 would become 95 of 100
        // and only 5 would be healed.
        Assert.Equal(new[] { "Healed 10 True", "Revive" }, events.Seen.Take(2));
    }

    [Fact]
    public void A_reset_without_health_or_combat_still_clears_the_ability_layer()
    {
        using var host = new HeadlessHost();
        var stats = new GameObject("bare").AddComponent<PlayerStats>();
        stats.AddAbilityBonusStats(new StatsContainer { luck = 5f });
        // This object has no Health, Combat or animator, so both resets must pass over the missing
        // parts, and the 5 luck must still go.
        stats.ResetPlayer();
        stats.ResetAnimation();
        Assert.Equal(0f, stats.GetFinalStat(StatType.Luck));
    }

    [Fact]
    public void The_maximum_health_follows_the_stats_keeping_the_share()
    {
        using var host = new HeadlessHost();
        var s = Build(host, 100f);
        s.health.currentHealth = 50f;
        s.stats.AddBonusStats(new StatsContainer { health = 20f });
        // The bonus alone changes nothing in Health; working out the final stats does. The share
        // of one half is kept, so 50 of 100 becomes 60 of 120.
        Assert.Equal((50f, 100f), (s.health.currentHealth, s.health.maxHealth));
        s.stats.GetStats().GetFinalStats();
        Assert.Equal((60f, 120f), (s.health.currentHealth, s.health.maxHealth));
    }

    [Fact]
    public void Health_added_after_the_stats_still_follows_them()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Player");
        var stats = player.AddComponent<PlayerStats>();
        var health = player.AddComponent<Health>();
        host.Step();
        stats.stats.SetBaseStat(StatType.Health, 80f);
        stats.GetFinalStat(StatType.Health);
        Assert.Equal((80f, 80f), (health.currentHealth, health.maxHealth));
    }

    /// <summary>
    /// The chance is luck divided by 1000, held between 0 and 1: 500 gives 0.5, 2000 stops at 1 and
    /// -10 at 0. The luck itself comes back unchanged, even below zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-10f, 0f)]
    [InlineData(500f, 0.5f)]
    [InlineData(2000f, 1f)]
    public void Luck_and_the_luck_drop_chance(float luck, float chance)
    {
        using var host = new HeadlessHost();
        Build(host, stats: st => st.SetBaseStat(StatType.Luck, luck));
        Assert.Equal(luck, PlayerFunctions.GetPlayerLuck());
        Assert.Equal(chance, PlayerFunctions.GetLuckBonusItemChance());
    }

    [Fact]
    public void Without_a_facade_or_its_parts_the_answers_fall_back()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // With no facade, level and item iteration fall back to 1, not 0. The healing and
        // animation calls below must do nothing rather than throw.
        Assert.Equal((0f, 1, 1, WeaponType.None), (PlayerFunctions.GetPlayerLuck(), PlayerFunctions.GetCurrentLevel(),
            PlayerFunctions.GetAverageIterationOfEquippedItems(), PlayerFunctions.GetCurrentWeaponType()));
        Assert.Null(PlayerFunctions.GetPlayer());
        Assert.Null(PlayerFunctions.GetPlayerStats());
        PlayerFunctions.HealPlayerToFull();
        PlayerFunctions.PlayAttackAnimation();
        Assert.Equal(0, PlayerFunctions.GetPlayerSumStat());

        var s = Build(host, withEquipment: false);
        // The PlayerStats component is still on the player, but these calls go by the field and do
        // not look it up again. The store is empty, so the score has no saved value to serve and
        // ends as 0 with a warning.
        s.functions.playerStats = null;
        Assert.Equal(WeaponType.None, PlayerFunctions.GetCurrentWeaponType());
        Assert.Equal(0f, PlayerFunctions.GetPlayerLuck());
        Assert.Equal(0, PlayerFunctions.GetPlayerSumStat());
        Assert.True(log.Contains("[PlayerFunctions] No player stats for the power score", LogLevel.Warning));
    }

    [Fact]
    public void The_weapon_kind_and_item_level_come_from_the_equipment()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        Assert.Equal(WeaponType.None, PlayerFunctions.GetCurrentWeaponType());
        var table = ItemBalanceTable.CreateDefault();
        // The kind comes from the weapon slot, while both items count towards the average: (3 + 5)
        // / 2 = 4.
        s.worn.EquipItem(new ItemEntity(new Item { equipmentSlot = EquipmentSlot.Weapon, weaponType = WeaponType.Ranged }, 3, table));
        s.worn.EquipItem(new ItemEntity(new Item { equipmentSlot = EquipmentSlot.Helm }, 5, table));
        Assert.Equal((WeaponType.Ranged, 4), (PlayerFunctions.GetCurrentWeaponType(), PlayerFunctions.GetAverageIterationOfEquippedItems()));
    }

    [Fact]
    public void The_level_number_is_the_chapter_index_plus_one()
    {
        using var host = new HeadlessHost();
        var chapters = new GameObject("Chapters").AddComponent<ChaptersManager>();
        new GameObject(nameof(PlayerFunctions)).AddComponent<PlayerFunctions>().chapters = chapters;
        // Set after the facade got its reference, so the level is read from the manager at the
        // time of the call.
        chapters.currentLevelIndex = 4;
        Assert.Equal(5, PlayerFunctions.GetCurrentLevel());
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "CampsiteHeal")]
    public void Healing_the_player_to_full_revives_nothing_and_plays_the_effect_on_request(bool particles, string extra)
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        s.health.currentHealth = 40f;
        var events = new HealthEvents(s.health);
        PlayerFunctions.HealPlayerToFull(particles);
        // From 40 to 100 is 60. The whole list is compared, so a Revive entry or an effect nobody
        // asked for would fail the test.
        var expected = new List<string> { "Healed 60 False" };
        if (extra != "") expected.Add(extra);
        Assert.Equal(expected, events.Seen);
    }

    [Fact]
    public void Animation_calls_reach_the_players_animator()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        var animator = s.animator.animator!;
        int scripted = 0;
        s.animator.OnKillAndLoot += _ => scripted++;
        // Gives the animation reset below a flag to clear besides the attack trigger.
        animator.SetBool("Lay", true);
        PlayerFunctions.PlayAttackAnimation();
        Assert.True(animator.IsTriggerSet("AttackMelee"));
        Assert.Equal(1, scripted);
        s.stats.ResetAnimation();
        Assert.Equal(("Idle", false, false), (animator.CurrentStateName, animator.GetBool("Lay"), animator.IsTriggerSet("AttackMelee")));
        // Only the component goes; the player stays. The handler is still attached to the removed
        // animator, so a count of 2 would show that the call had reached it.
        EngineObject.DestroyImmediate(s.animator);
        PlayerFunctions.PlayAttackAnimation();
        Assert.Equal(1, scripted);
    }

    /// <summary>
    /// Both numbers round up: 36.2 shows as 37 and 99.01 as 100, while whole values stay. Any
    /// health above zero therefore shows as at least 1.
    /// </summary>
    [Theory]
    [InlineData(36.2f, 120f, "37 / 120")]
    [InlineData(0f, 99.01f, "0 / 100")]
    [InlineData(120f, 120f, "120 / 120")]
    public void The_hit_point_text_rounds_up_when_shown(float current, float max, string expected)
    {
        using var host = new HeadlessHost();
        var s = Build(host, max);
        s.health.currentHealth = current;
        var label = new LabelProbe();
        var obj = new GameObject("HP text");
        // Inactive while the component is added, so health and hpText are set before it first
        // becomes active and writes the text.
        obj.SetActive(false);
        var text = obj.AddComponent<PlayerHealthText>();
        text.health = s.health;
        text.hpText = label;
        obj.SetActive(true);
        Assert.Equal(expected, label.Text);

        // The text is written on activation, so this drop to 1 does not reach the label.
        s.health.currentHealth = 1f;
        Assert.Equal(expected, label.Text);
    }

    private sealed class LabelProbe : ITextLabel
    {
        public string Text { get; set; } = "";
    }
}
