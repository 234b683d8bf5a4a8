/*
 * Checks how a fight is set up when the opponent's stats and type come from an
 * EnemyBalanceManager. Scene adds that manager with a small table (100 health, 20 damage) and one
 * known type, and swaps in an enemy built by RealEnemy. The tests then call Prepare, which readies
 * the opponent, and read its health, the tip view or the health bar; the lost fight and the bar
 * test go on to StartBattle.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Tests.Battle;

/// <summary>Fights against opponents set up from their data by the enemy balance, as in the game.</summary>
public class BattleEnemySetupTests
{
    /// <summary>
    /// The one type the balance knows, so other types show no type data and the general tip. It has
    /// no icon set, which keeps the badge hidden in the bar test.
    /// </summary>
    private static readonly EnemyTypeData Rogue = new() { name = "Rogue", enemyType = EnemyType.Rogue_dodge, defeatTip = "Strike when it stumbles." };

    private static GameObject RealEnemy()
    {
        var go = new GameObject("Enemy");
        go.AddComponent<EnemyStats>();
        go.AddComponent<Health>();
        go.AddComponent<Combat>();
        go.AddComponent<StatusEffectManager>();
        go.AddComponent<Enemy>();
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The caller's extra step runs last, so it finds the balance added and the enemy already
    /// replaced.
    /// </summary>
    private static BattleScene Scene(float heroDamage, float heroHealth, Action<BattleScene>? more = null) =>
        new(heroDamage: heroDamage, heroHealth: heroHealth, extra: s =>
        {
            // No chapters in this scene: the balance scales for level 1 and says so.
            s.host.ExpectErrors("No chapter manager");
            var balance = s.sublevel.GameObject.AddComponent<EnemyBalanceManager>();
            var baseStats = new StatsContainer();
            baseStats.SetStat(StatType.Health, 100f);
            baseStats.SetStat(StatType.Damage, 20f);
            balance.balanceTable = new EnemyBalanceTable { baseStats = baseStats };
            balance.enemiesTypeData = new EnemiesTypeData { enemiesTypeData = [Rogue] };
            s.enemy = RealEnemy();
            s.battle.enemy = s.enemy;
            more?.Invoke(s);
        });

    [Fact]
    public void Lost_fights_weaken_and_completed_levels_strengthen_the_next_opponent()
    {
        // One damage a blow against 100 health can't win before the opponent has used up the
        // hero's 30, so this fight is a sure loss.
        using var scene = Scene(heroDamage: 1f, heroHealth: 30f);
        var hero = scene.hero.GetComponent<PlayerStats>()!;
        scene.Prepare(SublevelEventType.Enemy);
        Assert.Equal(100f, scene.enemy.Health().maxHealth);
        scene.battle.StartBattle(scene.sublevel, false);
        scene.FightToTheEnd();
        scene.battle.ConfirmGameOver();
        Assert.Equal(1, scene.battle.deathCount);

        // The next level: the player is reset and meets a weaker opponent.
        hero.ResetPlayer();
        scene.Prepare(SublevelEventType.Enemy);
        Assert.Equal(81f, scene.enemy.Health().maxHealth, 3);

        LevelBus.RaiseLevelCompleted(true);
        scene.Prepare(SublevelEventType.Enemy);
        // Completing the level clears the death and counts a win: 100 plus one 10% bonus is 110,
        // whereas 81 raised by 10% would be 89.1.
        Assert.Equal(110f, scene.enemy.Health().maxHealth, 3);
        // A newly prepared opponent starts at full health, even when its maximum has changed.
        Assert.Equal(scene.enemy.Health().maxHealth, scene.enemy.Health().currentHealth);
    }

    /// <summary>
    /// Types without data fall back to the general tip. A challenge fight still fills in type and
    /// tip but keeps the tips closed when the button is clicked.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.Rogue_dodge, SublevelEventType.Enemy, "Strike when it stumbles.", true)]
    [InlineData(EnemyType.None, SublevelEventType.Enemy, "No specific tips for this enemy type.", true)]
    [InlineData(EnemyType.Marksman_accuracy, SublevelEventType.Boss, "No specific tips for this enemy type.", true)]
    [InlineData(EnemyType.Rogue_dodge, SublevelEventType.PVP, "Strike when it stumbles.", false)]
    public void The_opponents_type_and_tip_are_shown_and_the_tips_hidden_in_challenge_fights(EnemyType type, SublevelEventType kind, string tip, bool tipsShown)
    {
        BattleStandIns.TypeView view = null!;
        GameObject tips = null!;
        using var scene = Scene(heroDamage: 100f, heroHealth: 100f, s =>
        {
            view = s.sublevel.GameObject.AddComponent<BattleStandIns.TypeView>();
            tips = new GameObject("Tips");
            s.battle.enemyTypeView = view;
            s.battle.tipsHolder = tips;
        });
        var data = new EnemyData { enemyType = type };

        scene.Prepare(kind, data);
        scene.battle.OnTipsButtonClicked();

        Assert.Same(type == EnemyType.Rogue_dodge ? Rogue : null, view.shown);
        Assert.Equal(1, view.updates);
        Assert.Equal(tip, view.tip);
        Assert.Equal(tipsShown, tips.ActiveSelf);
    }

    [Theory]
    [InlineData(SublevelEventType.Enemy, HPSliderType.NormalEnemy)]
    [InlineData(SublevelEventType.Boss, HPSliderType.BossEnemy)]
    [InlineData(SublevelEventType.PVP, HPSliderType.PVPEnemy)]
    public void The_opponents_bar_shows_its_kind_and_its_badge_or_challenge_name(SublevelEventType kind, HPSliderType barType)
    {
        using var scene = Scene(heroDamage: 100f, heroHealth: 100f);
        var data = new EnemyData { id = "Vesk", enemyType = EnemyType.Rogue_dodge, FaceIcon = "face" };
        var opponent = scene.Prepare(kind, data);

        scene.battle.StartBattle(null, false);

        // Bosses have a bar of their own; a challenge opponent shares the enemy bar, so the slider
        // type is what tells those two apart.
        var bar = kind == SublevelEventType.Boss ? scene.bossBar : scene.enemyBar;
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(barType, bar.currentSliderType);
        Assert.Same(opponent.Health(), bar.health);
        // The badge needs the type's icon; a challenge opponent without the challenge page goes by "Opponent".
        bool pvp = kind == SublevelEventType.PVP;
        Assert.Equal((false, pvp), (bar.enemyTypeHolder!.ActiveSelf, bar.pvpEnemyNameHolder!.ActiveSelf));
        if (pvp) Assert.Equal("Opponent", bar.pvpEnemyNameText!.Text);
        Assert.Equal(NumberFormatter.FormatNumberPair(opponent.Health().currentHealth, opponent.Health().maxHealth), bar.hpText!.Text);
    }
}
