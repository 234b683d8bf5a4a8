using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Storage;
using Brakmoor.Tests.Battle;

namespace Brakmoor.Tests.Game;

/// <summary>Warm frames of the booted game allocate nothing, so play never wakes the collector.</summary>
public class FrameAllocationInGameTests
{
    [Fact]
    public void A_warm_frame_of_the_boot_scene_allocates_nothing()
    {
        using var game = new BootedGame(devMode: true, throughLoading: true);
        // Through the loading screen and its first tutorial hint into the steady menu.
        game.host.Step(900);
        long start = GC.GetAllocatedBytesForCurrentThread();
        game.host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
    }

    [Fact]
    public void A_warm_fight_allocates_nothing_turn_after_turn()
    {
        using var game = new BootedGame(devMode: true, seed: 11);
        // The tests' silent backend lists every clip started; the game's own silent play keeps no list.
        AudioSystem.Backend = new SilentAudioBackend(recordsStarts: false);
        game.scene.DevFight!.fightAtStart = true;
        game.host.Step(30);
        var battle = game.Battle;
        Health[] sides = [battle.playerHealth!, battle.enemyHealth!];
        int blows = 0;
        foreach (var side in sides) side.OnGetHit += _ => blows++;
        // Neither side falls: the fight goes on turn after turn.
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                game.host.Step();
                foreach (var side in sides) side.currentHealth = side.maxHealth;
            }
        }
        // Past the first blows' one-off work: the opponent's parts breaking off, each popup's first numbers.
        Play(2400);
        int blowsBefore = blows;
        long start = GC.GetAllocatedBytesForCurrentThread();
        Play(1800);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.True(battle.battleActive);
        Assert.InRange(blows - blowsBefore, 20, int.MaxValue);
        Assert.Equal(0, allocated);
    }

    // The desktop's --dev-fight: once the fight runs, its end, the loot lying in the world, the menu coming back
    // and the new-item card opening make nothing; the item and its stats were made ahead, as the fight started.
    [Fact]
    public void A_won_fight_its_loot_and_the_card_that_follows_allocate_nothing()
    {
        using var game = new BootedGame(devMode: true, seed: 11);
        AudioSystem.Backend = new SilentAudioBackend(recordsStarts: false);
        game.scene.DevFight!.fightAtStart = true;
        game.host.Step(60);
        var battle = game.Battle;
        Assert.True(battle.battleActive);
        var loot = game.scene.Loot!;
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1200 && !loot.Panel.IsShowing; frame++) game.host.Step();
        game.host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.False(battle.battleActive);
        Assert.True(loot.Panel.IsShowing);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_opponent_skin_first_shown_in_play_wakes_starts_and_is_set_up_without_allocating()
    {
        using var game = new BootedGame(devMode: true, seed: 11);
        AudioSystem.Backend = new SilentAudioBackend(recordsStarts: false);
        game.host.Step(60);
        var battle = game.Battle;
        var bySkin = game.content.Enemies.roster!.GetEnemies(EnemyRoster.EnemyKey).GroupBy(r => r.enemyID).Select(g => g.First()).ToList();
        Assert.True(bySkin.Count >= 3);
        // The first skin shown warms what every skin's first showing shares.
        battle.PrepareEnemyWithoutWarning(bySkin[0]);
        game.host.Step(5);

        // A kind of opponent whose stat is set to a share of its maximum comes second.
        var shared = bySkin.Skip(1).First(r => game.content.Enemies.enemiesTypeData!.GetEnemyTypeData(r.enemyType) is { maxStatBonus: > 0f });

        long start = GC.GetAllocatedBytesForCurrentThread();
        battle.PrepareEnemyWithoutWarning(bySkin[1] == shared ? bySkin[2] : bySkin[1]);
        game.host.Step();
        battle.PrepareEnemyWithoutWarning(shared);
        game.host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        var opponent = battle.currentEnemy!;
        var skin = opponent.GetComponent<Enemy>()!.GetActiveSkin()!;
        Assert.Equal(shared.skin, skin.Name);
        var share = game.content.Enemies.enemiesTypeData!.GetEnemyTypeData(shared.enemyType)!;
        var boosted = EnemyTypeData.GetBoostedStat(shared.enemyType);
        Assert.Equal(new StatsContainer().GetStatPercentFromMax(boosted, share.maxStatBonus), opponent.GetComponent<EnemyStats>()!.GetFinalStat(boosted));
        // Woken and started: the rig's driver and voice hear the opponent's blows, its parts are set up.
        var sounds = skin.GetComponent<SoundsController>()!;
        opponent.GetComponent<Health>()!.Land(Blow.Plain, 5f);
        Assert.True(skin.GetComponent<Animator>()!.IsTriggerSet("Hit"));
        Assert.Equal(1, sounds.audioSource!.OneShotCount);
        Assert.Same(skin, sounds.audioSource.GameObject);
        Assert.True(skin.GetComponent<BodyDamageManager>()!.IsBodyPartConfigured(BodyDamageManager.BodyPart.Head));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_opponent_first_shown_in_play_wakes_and_starts_at_no_cost_beyond_that_of_any_later_setting_up()
    {
        using var game = new BootedGame(devMode: true, seed: 11);
        AudioSystem.Backend = new SilentAudioBackend(recordsStarts: false);
        game.host.Step(60);
        var battle = game.Battle;
        var roster = game.content.Enemies.roster!;
        // The first opponent shown warms what every opponent's first showing shares.
        battle.PrepareEnemyWithoutWarning(roster.GetEnemies(EnemyRoster.EnemyKey)[0]);
        game.host.Step(5);
        var trader = roster.GetEnemies(EnemyRoster.TraderKey)[0];

        long start = GC.GetAllocatedBytesForCurrentThread();
        battle.PrepareAgressiveTrader(trader);
        game.host.Step();
        long first = GC.GetAllocatedBytesForCurrentThread() - start;
        game.host.Step(5);
        start = GC.GetAllocatedBytesForCurrentThread();
        battle.PrepareAgressiveTrader(trader);
        game.host.Step();
        long later = GC.GetAllocatedBytesForCurrentThread() - start;

        // Woken and started: its stats follow the fight's, its flash and its stun hear its blows.
        var opponent = battle.currentEnemy!;
        Assert.Same(game.scene.Battle!.Opponents[3], opponent);
        var health = opponent.GetComponent<Health>()!;
        Assert.Equal(opponent.GetComponent<EnemyStats>()!.GetFinalStat(StatType.Health), health.maxHealth);
        var skin = opponent.GetComponent<Enemy>()!.GetActiveSkin()!;
        health.Land(Blow.Plain, 5f);
        Assert.True(skin.GetComponentInChildren<SpriteRenderer>()!.FlashAmount > 0f);
        opponent.GetComponent<StatusEffectManager>()!.ApplyStun(1);
        Assert.True(skin.GetComponent<Animator>()!.IsTriggerSet("Stun"));
        Assert.Equal(later, first);
    }

    [Fact]
    public void Under_the_autoplayer_the_walk_up_to_each_later_opponent_allocates_nothing()
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        using var game = new BootedGame(devMode: true, seed: 11, throughLoading: true);
        AudioSystem.Backend = new SilentAudioBackend(recordsStarts: false);
        game.host.InputDriver = new AutoPlayer(11);
        game.host.FrameSeconds = 0.03f;
        // The bytes of the last frames, so that the walk before a fight can be read once it has started.
        const int Walk = 40;
        var lastFrames = new long[Walk];
        int frame = 0, fights = 0, levelStartedAt = 0;
        var walks = new List<long>();
        LevelBus.LevelStart += () => levelStartedAt = frame;
        game.Battle.OnBattleStarted += _ =>
        {
            // The first fights warm what fights use; a level's start (its chest, its offers) is no walk.
            if (++fights <= 2 || frame - levelStartedAt < 10 * Walk) return;
            long sum = 0;
            foreach (long bytes in lastFrames) sum += bytes;
            walks.Add(sum);
        };
        while (walks.Count < 4 && frame < 30_000)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.host.Step();
            frame++;
            lastFrames[frame % Walk] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(4, walks.Count);
        Assert.All(walks, bytes => Assert.Equal(0, bytes));
    }
}
