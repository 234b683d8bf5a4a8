/*
 * Tests Enemy.InitEnemy, which turns an enemy record into a ready opponent: it shows the record's
 * skin, sets stats from the balance, adds the type bonus and the streak factors, and refills
 * health. The constructor builds a balance with small round base stats and an enemy with two
 * skins, then steps the host so that the components have started. Tests call InitEnemy with
 * different records, flags and battles and read the result through Final, Health or the skins. The
 * last tests look at ResetEnemy and at the rewards.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Battle;

public sealed class EnemyTests : IDisposable
{
    /// <summary>
    /// Counts how often a skin's body is restored. It subscribes in Start, so it needs a
    /// BodyDamageManager on the same object and a host step before the first InitEnemy.
    /// </summary>
    private sealed class BodyDamage : Component
    {
        public int resets;
        protected override void Start() => GetComponent<BodyDamageManager>()!.OnAllBodyPartsRestored += () => resets++;
    }

    private readonly HeadlessHost host = new();
    private readonly EnemyBalanceManager balance;
    /// <summary>
    /// A statBonus is a share of the stat itself: 0.2 lifts 50 damage to 60. A maxStatBonus works
    /// from a maximum instead: 0.3 takes dodge from 10 to 300.
    /// </summary>
    private readonly EnemyTypeData berserker = new() { enemyType = EnemyType.Berserker_damage, statBonus = 0.2f };
    private readonly EnemyTypeData rogue = new() { enemyType = EnemyType.Rogue_dodge, maxStatBonus = 0.3f };
    private readonly Enemy enemy;
    private readonly GameObject[] skins;

    public EnemyTests()
    {
        // The fixture has no chapters: the balance scales for level 1 and says so.
        host.ExpectErrors("No chapter manager");
        balance = new GameObject("balance").AddComponent<EnemyBalanceManager>();
        balance.balanceTable = new EnemyBalanceTable { baseStats = { damage = 50f, health = 100f, armor = 40f, dodge = 10f } };
        balance.enemiesTypeData = new EnemiesTypeData
        {
            enemiesTypeData =
            [
                berserker,
                new EnemyTypeData { enemyType = EnemyType.Berserker_damage, statBonus = 5f }, // never read: the first record wins
                rogue,
                new EnemyTypeData { enemyType = EnemyType.Guardian_armor, statBonus = -0.5f },
                new EnemyTypeData { enemyType = EnemyType.Reaper_bleed },
            ],
        };

        var root = new GameObject("enemy");
        // Health goes on before EnemyStats, which resets the enemy as soon as it is added and
        // warns when it finds no Health.
        root.AddComponent<Health>();
        root.AddComponent<EnemyStats>();
        root.AddComponent<Combat>();
        enemy = root.AddComponent<Enemy>();
        skins = [new GameObject("skin0"), new GameObject("skin1")];
        foreach (var skin in skins)
        {
            skin.Transform.SetParent(root.Transform);
            skin.AddComponent<BodyDamageManager>().bodyParts = [new BodyDamageManager.BodyPartDamage()];
            skin.AddComponent<BodyDamage>();
        }
        enemy.enemiesSkins = skins;
        // Runs the Start of both counters, so that restores during the test are counted.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private EnemyStats Stats => enemy.GetComponent<EnemyStats>()!;

    /// <summary>
    /// The battle must be passed to InitEnemy for its streaks to count; tests that pass none get no
    /// streak factor.
    /// </summary>
    private static BattleController WithStreaks(int deaths, int wins)
    {
        var battle = new GameObject("battle").AddComponent<BattleController>();
        (battle.deathCount, battle.consecutiveWinCount) = (deaths, wins);
        return battle;
    }

    private float Final(StatType stat) => Stats.GetFinalStat(stat);

    /// <summary>
    /// Health is checked in each case to show that the bonus stays on the boosted stat.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.None, StatType.Damage, 50f)]
    [InlineData(EnemyType.Berserker_damage, StatType.Damage, 60f)]
    [InlineData(EnemyType.Rogue_dodge, StatType.Dodge, 300f)]
    [InlineData(EnemyType.Guardian_armor, StatType.Armor, 40f)] // a negative bonus without a maximum share does nothing
    [InlineData(EnemyType.Reaper_bleed, StatType.Bleed, 0f)] // both fields 0
    [InlineData(EnemyType.Wolverine_heal, StatType.Healing, 0f)] // no record
    public void The_type_bonus_raises_the_boosted_stat(EnemyType type, StatType stat, float expected)
    {
        enemy.InitEnemy(new EnemyData { enemyType = type }, false, false, false);

        Assert.Equal(expected, Final(stat));
        Assert.Equal(100f, Final(StatType.Health));
    }

    /// <summary>
    /// Index 9 is level 10 and the first flag marks a boss, so other stats do grow, as the damage
    /// check shows. Dodge still ends at the same 300 as for a plain enemy at level 1.
    /// </summary>
    [Fact]
    public void A_maximum_share_ignores_the_level_and_the_kind()
    {
        new GameObject("chapters").AddComponent<Brakmoor.Run.ChaptersManager>().currentLevelIndex = 9;

        enemy.InitEnemy(new EnemyData { enemyType = EnemyType.Rogue_dodge }, true, false, false);

        Assert.Equal(300f, Final(StatType.Dodge));
        Assert.True(Final(StatType.Damage) > 50f);
    }

    /// <summary>
    /// The undefined value 42 falls back to Health just as None does, so an unknown type does not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.Rogue_dodge, StatType.Dodge)]
    [InlineData(EnemyType.Berserker_damage, StatType.Damage)]
    [InlineData(EnemyType.Wolverine_heal, StatType.Healing)]
    [InlineData(EnemyType.Marksman_accuracy, StatType.Accuracy)]
    [InlineData(EnemyType.Guardian_armor, StatType.Armor)]
    [InlineData(EnemyType.Veteran_critical, StatType.CritChance)]
    [InlineData(EnemyType.Reaper_bleed, StatType.Bleed)]
    [InlineData(EnemyType.None, StatType.Health)]
    [InlineData((EnemyType)42, StatType.Health)]
    public void Each_type_boosts_its_own_stat(EnemyType type, StatType stat)
    {
        Assert.Equal(stat, EnemyTypeData.GetBoostedStat(type));
    }

    /// <summary>
    /// The missing records cost only the bonus: the base stats are still applied, leaving damage at
    /// 50.
    /// </summary>
    [Fact]
    public void Without_type_records_a_typed_enemy_gets_no_bonus_and_a_warning()
    {
        using var log = new LogCapture();
        balance.enemiesTypeData = null;

        enemy.InitEnemy(new EnemyData { enemyType = EnemyType.Berserker_damage }, false, false, false);

        Assert.Equal(50f, Final(StatType.Damage));
        Assert.True(log.Contains("[Enemy] EnemiesTypeData not assigned in EnemyBalanceManager!", LogLevel.Warning));
    }

    /// <summary>
    /// The death factors fit the square of 1 minus 0.1 per death: 0.9 squared is 0.81, and 0.5
    /// squared is 0.25. Two wins add 20 percent, and a negative win count changes nothing. The
    /// factor covers the type bonus too, so one death turns 60 damage into 48.6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(1, 0, 0.81f)]
    [InlineData(2, 0, 0.64f)]
    [InlineData(5, 0, 0.25f)]
    [InlineData(0, 2, 1.2f)]
    [InlineData(0, -3, 1f)]
    public void Deaths_weaken_and_wins_strengthen_the_next_opponent(int deaths, int wins, float factor)
    {
        var battle = WithStreaks(deaths, wins);

        enemy.InitEnemy(new EnemyData { enemyType = EnemyType.Berserker_damage }, false, false, false, battle);

        Assert.Equal(60f * factor, Final(StatType.Damage), 3);
        Assert.Equal(100f * factor, Final(StatType.Health), 3);
        Assert.Equal(10f * factor, Final(StatType.Dodge), 3);
    }

    /// <summary>
    /// Without a stop at five deaths, the squared factor would reach 0 at ten, leaving an opponent
    /// with no health, and would climb back to full strength at twenty. All these counts must give
    /// the five-death quarter, 25 of 100 health.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(31)]
    public void Deaths_past_five_weaken_no_further_and_never_empty_an_opponent(int deaths)
    {
        var battle = WithStreaks(deaths, 0);

        enemy.InitEnemy(new EnemyData(), false, false, false, battle);

        Assert.Equal(25f, Final(StatType.Health), 3);
        Assert.False(enemy.GetComponent<Health>()!.IsDead());
        Assert.Equal(25f, enemy.GetComponent<Health>()!.currentHealth, 3);
    }

    /// <summary>
    /// Base and bonus stats of the page opponent both count, and so does the type bonus: 700 damage
    /// times 1.2 is 840, and health is the 900 added as a bonus. The three deaths would have cut
    /// both to about half.
    /// </summary>
    [Fact]
    public void A_challenge_opponent_takes_the_page_opponent_and_no_streak_factors()
    {
        var battle = WithStreaks(3, 0);
        var page = new GameObject("challenges").AddComponent<PVP>();
        page.opponentStats = new Stats();
        page.opponentStats.SetBaseStat(StatType.Damage, 700f);
        page.opponentStats.AddBonusStats(new StatsContainer { health = 900f });
        battle.challenge = page;

        enemy.InitEnemy(new EnemyData { enemyType = EnemyType.Berserker_damage }, false, false, true, battle);

        Assert.Equal((840f, 900f), (Final(StatType.Damage), Final(StatType.Health)));
    }

    /// <summary>
    /// No battle is passed, so there is no page to ask, and the health comes from the player's 640
    /// instead of the balance's 100.
    /// </summary>
    [Fact]
    public void Without_the_page_a_challenge_opponent_mirrors_the_player()
    {
        var player = new GameObject("player");
        player.AddComponent<Health>();
        player.AddComponent<PlayerStats>().stats.SetBaseStat(StatType.Health, 640f);

        enemy.InitEnemy(new EnemyData(), false, false, true);

        Assert.Equal(640f, Final(StatType.Health));
    }

    /// <summary>
    /// All three flags are set, yet the result is that of the first alone: 1.5 times the base, so
    /// 100 health becomes 150 and 50 damage becomes 75. The challenge flag does not bring in the
    /// player's stats.
    /// </summary>
    [Fact]
    public void The_boss_flag_wins_over_the_others()
    {
        enemy.InitEnemy(new EnemyData(), true, true, true);

        Assert.Equal((150f, 75f), (Final(StatType.Health), Final(StatType.Damage)));
    }

    [Fact]
    public void Set_up_shows_the_record_skin_and_restores_its_body()
    {
        // Leaves the skin tilted, as after an earlier fight, so the test can see that the set-up
        // straightens it.
        skins[1].Transform.LocalRotation = Euler.FromEuler(0f, 0f, 30f);

        enemy.InitEnemy(new EnemyData { enemyID = 1 }, false, false, false);

        Assert.False(skins[0].ActiveSelf);
        Assert.True(skins[1].ActiveSelf);
        Assert.Same(skins[1], enemy.GetActiveSkin());
        Assert.Equal(System.Numerics.Quaternion.Identity, skins[1].Transform.LocalRotation);
        Assert.Equal(1, skins[1].GetComponent<BodyDamage>()!.resets);
        // Only the skin that is shown has its body restored; the hidden one is left alone.
        Assert.Equal(0, skins[0].GetComponent<BodyDamage>()!.resets);
    }

    /// <summary>
    /// There are two skins, so index 5 matches none. The active index becomes -1, which
    /// GetActiveSkin answers with null, and the set-up still goes on to the stats.
    /// </summary>
    [Fact]
    public void A_skin_index_outside_the_array_hides_every_skin_but_sets_the_stats()
    {
        enemy.InitEnemy(new EnemyData { enemyID = 5, enemyType = EnemyType.Berserker_damage }, false, false, false);

        Assert.All(skins, s => Assert.False(s.ActiveSelf));
        Assert.Equal(-1, enemy.currentActiveSkinIndex);
        Assert.Null(enemy.GetActiveSkin());
        Assert.Equal(60f, Final(StatType.Damage));
    }

    [Fact]
    public void Without_a_balance_the_skins_hide_and_the_old_stats_stay()
    {
        enemy.InitEnemy(new EnemyData { enemyID = 0, enemyType = EnemyType.Berserker_damage }, false, false, false);
        // Keeps the stats object itself, because a successful InitEnemy replaces it; the same
        // reference afterwards means the stats were not touched.
        var before = Stats.stats;
        EngineObject.Destroy(balance.GameObject);
        // Lets the destruction finish, so the next InitEnemy finds no balance.
        host.Step();

        enemy.InitEnemy(new EnemyData { enemyID = 1 }, true, false, false);

        Assert.Same(before, Stats.stats);
        Assert.All(skins, s => Assert.False(s.ActiveSelf));
        enemy.InitEnemy(null, false, false, false);
        Assert.Same(before, Stats.stats);
    }

    [Fact]
    public void A_new_fight_heals_the_opponent_to_its_new_maximum_and_clears_its_bleed()
    {
        var health = enemy.GetComponent<Health>()!;
        enemy.InitEnemy(new EnemyData(), false, false, false);
        var attacker = new GameObject("player");
        health.ApplyBleed(attacker, 2);
        // 500 damage against 100 health kills the opponent, so the next fight has to revive it and
        // not merely top it up.
        health.TakeDamage(500f, 100f, false);
        Assert.True(health.IsDead());
        int revives = 0;
        // Subscribed after the death, so the count covers only the revival made by the next
        // InitEnemy.
        health.OnRevive += () => revives++;

        enemy.InitEnemy(new EnemyData(), true, false, false);

        Assert.Equal((150f, 150f, false), (health.maxHealth, health.currentHealth, health.IsDead()));
        Assert.Equal(0, health.GetTotalBleedStacks());
        Assert.Equal(1, revives);
    }

    /// <summary>
    /// InitEnemy puts a new stats object in place, and Health must listen to that one alone. After
    /// each change the final health is read, which gives either object its chance to pass the value
    /// on: the old one must leave 150 alone, while the new one adds 50 and reaches 200.
    /// </summary>
    [Fact]
    public void The_old_stats_no_longer_move_the_health_after_a_new_fight()
    {
        var health = enemy.GetComponent<Health>()!;
        enemy.InitEnemy(new EnemyData(), false, false, false);
        var old = Stats.stats;
        enemy.InitEnemy(new EnemyData(), true, false, false);

        old.SetBaseStat(StatType.Health, 5000f);
        old.GetFinalStat(StatType.Health);
        Assert.Equal(150f, health.maxHealth);

        Stats.AddBonusStats(new StatsContainer { health = 50f });
        Stats.GetFinalStat(StatType.Health);
        Assert.Equal(200f, health.maxHealth);
    }

    [Fact]
    public void Reset_puts_knocked_off_clothing_back_and_warns_without_health()
    {
        var clothed = new GameObject("stranger");
        clothed.AddComponent<Health>();
        var hat = new GameObject("hat");
        hat.Transform.SetParent(clothed.Transform);
        hat.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1f, 0f);
        var bone = hat.AddComponent<Brakmoor.Platform.Physics.Rigidbody2D>();
        var loss = clothed.AddComponent<ItemsLossManager>();
        loss.clothingManager = clothed.AddComponent<ClothingManager>();
        loss.links.Add(new ItemsLossManager.BodyPartClothingLink { bodyPart = BodyPartType.Head, clothingRigidbody = bone });
        // The link is in place before the battle starts, and the hat is knocked off only
        // afterwards, so there is a worn state to go back to.
        loss.InitializeForBattle();
        var stats = clothed.AddComponent<EnemyStats>();
        loss.TestKnockOff(0);
        Assert.Null(hat.Transform.Parent);

        stats.ResetEnemy();
        // Going back means the old parent, the old local position and a body that physics no
        // longer moves.
        Assert.Same(clothed.Transform, hat.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0f, 1f, 0f), hat.Transform.LocalPosition);
        Assert.True(bone.IsKinematic);

        using var log = new LogCapture();
        // Adding the component is enough for the warning, with no call to ResetEnemy here.
        new GameObject("bare").AddComponent<EnemyStats>();
        Assert.True(log.Contains("[EnemyStats] ResetEnemy called but Health component is null!", LogLevel.Warning));
    }

    /// <summary>
    /// Gold starts at 10 without luck. 500 luck adds 5, but 3000 adds only 10, so the growth levels
    /// off. Experience is half the gold, so 15 gold gives 7.5, which becomes 8.
    /// </summary>
    [Theory]
    [InlineData(500f, 15, 8)] // 7.5 rounds to even
    [InlineData(0f, 10, 5)]
    [InlineData(3000f, 20, 10)]
    public void Rewards_grow_with_the_player_luck(float luck, int gold, int experience)
    {
        Assert.Equal((gold, experience), (Stats.GetGoldReward(luck), Stats.GetExpReward(luck)));
    }
}
