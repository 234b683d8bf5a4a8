/*
 * Checks the battle as the booted game wires it: hero, controller, health bars and opponents,
 * whole fights, the ground's turning, the developer fight key and a cloned opponent. A fight
 * starts either on the controller, with PrepareEnemy and then StartBattle, or through DevFight,
 * which is there only in developer mode. The host then runs until battleActive falls, and health,
 * counters and scene objects are read. Where the hero has to lose, the content's base health is
 * lowered through the tweak callback, so the loss still comes from a real blow.
 */
using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;
using Brakmoor.Tests.Battle;

namespace Brakmoor.Tests.Game;

/// <summary>
/// BattleController.instance, EnemyQueueManager.instance and AudioSystem.Backend are static, so
/// each test boots a game of its own before it touches them.
/// </summary>
public sealed class BattleInGameTests
{
    [Fact]
    public void The_hero_fights_with_the_authored_stats_and_five_hidden_opponents_wear_painted_skins()
    {
        using var game = new BootedGame();
        game.host.Step();
        var parts = game.scene.Battle!;

        Assert.Same(game.scene.Hero, parts.Player);
        // The static instances have to be this scene's own objects; code that goes through them
        // would otherwise act on another battle.
        Assert.Same(parts.Controller, BattleController.instance);
        Assert.Same(parts.Facade, PlayerFunctions.instance);
        var stats = game.scene.Hero.GetComponent<PlayerStats>()!;
        // The final stat equals the authored base value, so a fresh hero carries no bonus to
        // health. With a maximum of 100 the bar below reads "100 / 100".
        Assert.Equal(game.content.Player.baseStats.health, stats.GetFinalStat(StatType.Health));
        var health = game.scene.Hero.GetComponent<Health>()!;
        Assert.Equal(health.maxHealth, health.currentHealth);
        Assert.Equal($"{health.maxHealth} / {health.maxHealth}", parts.PlayerBar.hpText!.Text);

        var roster = game.content.Enemies.roster!;
        Assert.Equal(EnemyRoster.Opponents.Length, parts.Opponents.Count);
        // Zip pairs by position and stops at the shorter list, so the counts are compared first
        // and the opponents must stand in the roster's order.
        foreach (var (opponent, key) in parts.Opponents.Zip(EnemyRoster.Opponents))
        {
            Assert.False(opponent.ActiveSelf);
            var skins = opponent.GetComponent<Enemy>()!.enemiesSkins;
            Assert.Equal(roster.GetSkins(key).Count, skins.Length);
            // The painted parts; the wounds, worn pieces and stumps are drawn over them.
            var sprites = skins[0]!.GetComponentsInChildren<SpriteRenderer>(true).Where(r => EnemySkinArt.Parts.Contains(r.Name)).ToArray();
            // Renderers with other names were filtered out, so a missing part shows up here as a
            // lower count.
            Assert.Equal(EnemySkinArt.Parts.Length, sprites.Length);
            string folder = EnemySkinArt.Folder(key, roster.GetSkins(key)[0].id);
            Assert.All(sprites, r => Assert.Equal(EnemySkinArt.SpriteOf(folder, r.Name), r.Sprite?.Name));
            Assert.All(sprites, r => Assert.StartsWith("Skin/", r.Sprite!.Name));
            // Mirrored to face the hero, who looks right.
            Assert.True(opponent.Transform.LossyScale.X < 0f);
            Assert.True(opponent.Transform.Position.X > game.scene.Hero.Transform.Position.X);
        }
        // Every hit frame lands through this battle.
        var hitFrames = parts.Opponents.Append(game.scene.Hero).SelectMany(o => o.GetComponentsInChildren<OnHit>(true)).ToList();
        // Each character object keeps its fallback receiver and every rig of a skin lands its own side's hits.
        Assert.Equal(parts.Opponents.Count + 1 + parts.Opponents.Sum(o => o.GetComponent<Enemy>()!.enemiesSkins.Length), hitFrames.Count);
        // With five opponents of two skins each, the count above would be 5 + 1 + 10 = 16.
        Assert.All(hitFrames, h => Assert.Same(parts.Controller, h.battleController));
        var rigs = parts.Opponents.Append(game.scene.Hero).SelectMany(o => o.GetComponentsInChildren<CharAnimator>(true)).ToList();
        // The hit receiver sits on the same object as the rig, and its attacker type has to agree
        // with the rig's side.
        Assert.All(rigs, r => Assert.Equal(r.IsPlayer ? AttackerType.Player : AttackerType.Enemy, r.GetComponent<OnHit>()!.attackerType));
        Assert.Single(rigs, r => r.IsPlayer);
    }

    /// <summary>
    /// Each row holds the hero's health (null keeps the authored value), whether the hero wins, and
    /// the deathCount expected afterwards.
    /// </summary>
    public static TheoryData<float?, bool, int> Fights => new()
    {
        { null, true, 0 },
        // A hero of one health point falls to the first blow.
        { 1f, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void A_fight_against_the_first_queued_enemy_runs_to_its_end_with_the_counters(float? heroHealth, bool heroWins, int deaths)
    {
        // Opened before the boot, so an error logged while the game starts fails the test as well.
        using var log = new LogCapture();
        using var game = new BootedGame(tweak: c => { if (heroHealth is { } h) c.Player.baseStats.health = h; });
        // Takes the sublevel's place in StartBattle and lists the completions it is told of, which
        // lets the end of the test show that none came.
        var sublevel = new Brakmoor.Platform.Objects.GameObject("Sublevel").AddComponent<BattleStandIns.Sublevel>();
        game.host.Step();
        var battle = game.Battle;
        var hero = game.scene.Hero.GetComponent<Health>()!;

        var data = EnemyQueueManager.instance!.GetNextEnemy(game.content.Enemies.roster!.GetEnemies(EnemyRoster.EnemyKey), EnemyRoster.EnemyKey);
        Assert.NotNull(data);
        Assert.True(data!.minLevelAppear <= 1);
        battle.PrepareEnemy(data);
        var foe = battle.currentEnemy!;
        var foeHealth = foe.GetComponent<Health>()!;
        // PrepareEnemy takes the scene's first opponent rather than a new object, and its skin is
        // already active before the battle starts.
        Assert.Same(game.scene.Battle!.Opponents[0], foe);
        Assert.True(foe.GetComponent<Enemy>()!.GetActiveSkin()!.ActiveSelf);
        battle.StartBattle(sublevel, false);
        Assert.True(battle.battleActive);
        game.host.Step();
        Assert.True(game.scene.Battle.OpponentBar.GameObject.ActiveSelf);

        // RunUntil gives false when its limit passes first, so a fight that never ends fails here
        // instead of hanging the test.
        Assert.True(game.host.RunUntil(() => !battle.battleActive, 120f), "the fight ends");

        // Exactly one side is dead at the end: the foe after a win, the hero after a loss.
        Assert.Equal(heroWins, !hero.IsDead());
        Assert.Equal(heroWins, foeHealth.IsDead());
        Assert.Equal(deaths, battle.deathCount);
        // Zero in both rows: even a won fight has not raised the streak while its item is still
        // awaited.
        Assert.Equal(0, battle.consecutiveWinCount);
        // A won fight waits for its loot, a lost one for the death panel: neither completes the event yet.
        Assert.Equal(heroWins, battle.isWaitingForItemAfterBattle);
        Assert.Empty(sublevel.completions);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_ground_stands_still_while_an_opponent_stands_before_the_hero()
    {
        using var game = new BootedGame(devMode: true);
        var turner = game.scene.World.Ground.GameObject.GetComponent<Brakmoor.Run.CylinderRotator>()!;
        game.host.AdvanceGameSeconds(1f);
        float before = turner.Angle;
        // Turning lowers the angle. A value below zero shows that the ground was moving before the
        // fight, without which the standstill below would prove nothing.
        Assert.True(before < 0f);

        Assert.True(game.scene.DevFight!.StartNextFight());
        // The world eases to a stop.
        game.host.AdvanceGameSeconds(2f);
        float stopped = turner.Angle;
        game.host.AdvanceGameSeconds(2f);
        // Compared without tolerance: after the easing the speed must be zero, not merely small.
        Assert.Equal(stopped, turner.Angle);

        Assert.True(game.host.RunUntil(() => !game.Battle.battleActive, 120f));
        // The opponent may stay for LeaveDelay after the fight, so the checks wait half a second
        // beyond it.
        game.host.AdvanceGameSeconds(DevFightKey.LeaveDelay + 0.5f);
        Assert.False(game.Battle.currentEnemy!.ActiveSelf);
        Assert.False(game.scene.Battle!.OpponentBar.GameObject.ActiveSelf);
        Assert.True(turner.Angle < stopped, "the ground turns on once the opponent is gone");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fight_key_starts_a_fight_only_in_developer_mode(bool devMode)
    {
        using var game = new BootedGame(devMode);
        game.host.Step();

        game.host.PressKey(DevFightKey.FightKey);

        Assert.Equal(devMode, game.scene.DevFight is not null);
        Assert.Equal(devMode, game.Battle.battleActive);
        // Which enemy comes is left open; it only has to be one listed under EnemyKey.
        if (devMode) Assert.Contains(game.Battle.currentEnemyData!, game.content.Enemies.roster!.enemies[EnemyRoster.EnemyKey]);
    }

    [Fact]
    public void After_a_lost_fight_the_next_fight_key_heals_the_hero_and_fights_again()
    {
        using var game = new BootedGame(devMode: true, tweak: c => c.Player.baseStats.health = 1f);
        game.host.Step();
        var hero = game.scene.Hero.GetComponent<Health>()!;
        Assert.True(game.scene.DevFight!.StartNextFight());
        Assert.True(game.host.RunUntil(() => !game.Battle.battleActive, 120f));
        Assert.True(hero.IsDead());

        Assert.True(game.scene.DevFight.StartNextFight());

        // Read without a step in between, so the healing must happen inside StartNextFight itself,
        // and up to full health.
        Assert.False(hero.IsDead());
        Assert.Equal(hero.maxHealth, hero.currentHealth);
        // Healing for another fight keeps the count of the one already lost.
        Assert.Equal(1, game.Battle.deathCount);
    }

    [Fact]
    public void A_copy_of_an_opponent_has_its_own_stats_sounds_and_listeners_made_with_the_original()
    {
        using var game = new BootedGame(devMode: true, seed: 11);
        // Sounds are counted below by each source's OneShotCount, so the backend need not record
        // them.
        AudioSystem.Backend = new SilentAudioBackend(recordsStarts: false);
        game.host.Step();
        var records = game.content.Enemies.roster!.GetEnemies(EnemyRoster.EnemyKey);
        var original = game.scene.Battle!.Opponents[0];
        var copy = Brakmoor.Platform.Objects.EngineObject.Instantiate(original);
        var (a, b) = (original.GetComponent<Enemy>()!, copy.GetComponent<Enemy>()!);
        original.SetActive(true);
        copy.SetActive(true);
        // Both are set up twice, in turns, as when an opponent is used again for a later fight. A
        // listener added a second time would play two sounds for one blow, and the counts of 1
        // below would fail.
        a.InitEnemy(records[0], false, false, false, game.Battle);
        b.InitEnemy(records[0], false, false, false, game.Battle);
        a.InitEnemy(records[0], false, false, false, game.Battle);
        b.InitEnemy(records[0], false, false, false, game.Battle);
        game.host.Step();

        // Each fight's stats are the opponent's own: setting up the copy leaves the original's as they are.
        var (statsA, statsB) = (a.GetComponent<EnemyStats>()!, b.GetComponent<EnemyStats>()!);
        Assert.NotSame(statsA.GetStats(), statsB.GetStats());
        float damage = statsA.GetFinalStat(StatType.Damage);
        // If the two shared one stats object, the original's damage would rise by 100 too.
        statsB.GetStats().SetBaseStat(StatType.Damage, damage + 100f);
        Assert.Equal(damage, statsA.GetFinalStat(StatType.Damage));

        var (skinA, skinB) = (a.GetActiveSkin()!, b.GetActiveSkin()!);
        // A reference still pointing at the original's source would play the copy's sounds there.
        Assert.Same(skinB.GetComponent<AudioSource>(), skinB.GetComponent<SoundsController>()!.audioSource);
        // A blow on the copy is heard by the copy's rig, voice, flash and parts only.
        copy.GetComponent<Health>()!.Land(Blow.Plain, 5f);
        Assert.True(skinB.GetComponent<Animator>()!.IsTriggerSet("Hit"));
        Assert.False(skinA.GetComponent<Animator>()!.IsTriggerSet("Hit"));
        Assert.Equal(1, skinB.GetComponent<AudioSource>()!.OneShotCount);
        Assert.Equal(0, skinA.GetComponent<AudioSource>()!.OneShotCount);
        Assert.True(skinB.GetComponentInChildren<SpriteRenderer>()!.FlashAmount > 0f);
        Assert.Equal(0f, skinA.GetComponentInChildren<SpriteRenderer>()!.FlashAmount);
        // Now the other way round: the original's count goes from 0 to 1 while the copy's stays at
        // 1, so neither hears the other's blow.
        original.GetComponent<Health>()!.Land(Blow.Plain, 5f);
        Assert.Equal(1, skinA.GetComponent<AudioSource>()!.OneShotCount);
        Assert.Equal(1, skinB.GetComponent<AudioSource>()!.OneShotCount);
        // The copy's parts break on the copy's skin.
        skinB.GetComponent<BodyDamageManager>()!.DamageBodyPart(BodyDamageManager.BodyPart.Head, 1000f, false);
        Assert.True(skinB.GetComponent<BodyDamageManager>()!.IsBodyPartDestroyed(BodyDamageManager.BodyPart.Head));
        // The 1000 damage that broke the copy's head leaves the original's whole, so part damage
        // is kept by each skin's own manager.
        Assert.False(skinA.GetComponent<BodyDamageManager>()!.IsBodyPartDestroyed(BodyDamageManager.BodyPart.Head));
    }
}
