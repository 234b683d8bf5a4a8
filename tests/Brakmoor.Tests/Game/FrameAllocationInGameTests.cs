using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Storage;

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
