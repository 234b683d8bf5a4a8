using BenchmarkDotNet.Attributes;
using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;

namespace Brakmoor.Benchmarks;

/// <summary>
/// Frames of the booted game's developer fight once its pools are warm: the rigs animating, hits
/// landing at their hit frames, damage numbers and heal texts floating, sparks, flashes, the bars'
/// trails and the view's shake. Neither side can fall, so every frame is a fight frame.
/// The goal is 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class FightPresentationBenchmarks
{
    private HeadlessHost host = null!;
    private DamageSpawnerVFX texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        host.DevMode = true;
        var scene = GameBoot.Build(host, BenchmarkContent.Load());
        var battle = scene.Battle ?? throw new InvalidOperationException("No battle.");
        texts = battle.Presentation!.Texts;
        scene.DevFight!.fightAtStart = true;
        host.Step();
        var player = battle.Player.GetComponent<PlayerStats>()!;
        player.stats.SetBaseStat(StatType.Health, 9999f);
        player.GetComponent<Health>()!.HealToFull(false, true, false);
        var foe = battle.Controller.currentEnemy!;
        foe.GetComponent<EnemyStats>()!.stats.SetBaseStat(StatType.Health, 9999f);
        foe.GetComponent<Health>()!.HealToFull(false, true, false);
        player.stats.SetBaseStat(StatType.Damage, 1f);
        // Long enough for every pool to have grown to what the fight needs.
        host.AdvanceGameSeconds(20f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A second of the fight, frame by frame.</summary>
    [Benchmark]
    public void FightSecond() => host.Step(60);

    /// <summary>A frame in which a number and a word pop on top of the fight.</summary>
    [Benchmark]
    public void FrameWithPopups()
    {
        texts.Show(false, EffectType.neutral, -42f, 0f);
        texts.SpawnDefendedFXOnPlayer();
        host.Step();
    }
}
