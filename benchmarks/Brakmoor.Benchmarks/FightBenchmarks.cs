/*
 * Times complete fights between one hero and one foe that are built once and reused by every
 * invocation. Each run heals both, prepares the enemy, starts the battle and steps the host until
 * the battle is no longer active. The hero carries three copies of a small charge-counting
 * ability, so ability work is part of the measured time.
 */
using BenchmarkDotNet.Attributes;
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Benchmarks;

/// <summary>
/// A whole fight on the headless host, from the start to the opponent's death: turns, hit landings
/// after the one-second fallback, and the hero's abilities after each landed hit.
/// </summary>
[MemoryDiagnoser]
public class FightBenchmarks
{
    private HeadlessHost host = null!;
    private BattleController battle = null!;
    private GameObject hero = null!;
    private GameObject foe = null!;

    private sealed class Pulse : AbilityData
    {
        private static readonly AbilityTrigger[] Handled = [AbilityTrigger.OnAttack];

        public override IReadOnlyList<AbilityTrigger> HandledTriggers => Handled;

        public override AbilityInstance CreateInstance() => NewInstance(new PulseInstance());
    }

    /// <summary>
    /// Holds the state of one ability: charges belong to the instance, while the trigger list is
    /// shared by every Pulse.
    /// </summary>
    private sealed class PulseInstance : AbilityInstance
    {
        private int charges;

        /// <summary>
        /// True on even counts: 0 passes, 1 does not, 2 passes again. The count is never set back
        /// in this class.
        /// </summary>
        public override bool CanActivate(AbilityContext context) => charges % 2 == 0;

        /// <summary>
        /// Does nothing when the context has no target health.
        /// </summary>
        public override void Execute(AbilityContext context) => context.targetHealth?.TakeDamage(5f, 1f, false, true);

        public override void OnChargeGained() => charges++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 5);
        host.Build(() =>
        {
            // The numbers favour the hero: before crits, dodges and pulses, 600 health lasts 10
            // hits of 60, while 9999 lasts 250 hits of 40.
            hero = Character("Player", 60f, 9999f, withAbilities: true);
            foe = Character("Enemy", 40f, 600f, withAbilities: false);
            battle = new GameObject("Battle").AddComponent<BattleController>();
            battle.player = hero;
            battle.enemy = foe;
        });
        // The new objects get one frame before abilities are added to the hero's manager.
        host.Step();
        var abilities = hero.GetComponent<AbilityManager>()!;
        for (int i = 0; i < 3; i++) abilities.AddAbility(new Pulse { abilityName = $"pulse {i}", tiers = [new AbilityTier()] });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        LevelController.ResetBus();
    }

    [Benchmark]
    public bool WholeFight()
    {
        // The last fight left its damage on these same objects, so both must be refilled before
        // the next one starts.
        hero.GetComponent<Health>()!.HealToFull(true, true, false);
        foe.GetComponent<Health>()!.HealToFull(true, true, false);
        battle.PrepareEnemyWithoutWarning(null);
        battle.StartBattle(null, false);
        // Must follow StartBattle, since the condition already holds while no battle is active.
        return host.RunUntil(() => !battle.battleActive);
    }

    private static GameObject Character(string name, float damage, float health, bool withAbilities)
    {
        var go = new GameObject(name);
        // Stats are set before Health and Combat are added, so those find the final values
        // whenever they first read them.
        var stats = go.AddComponent<PlayerStats>();
        stats.stats.SetBaseStat(StatType.Health, health);
        stats.stats.SetBaseStat(StatType.Damage, damage);
        stats.stats.SetBaseStat(StatType.CritChance, 200f);
        stats.stats.SetBaseStat(StatType.Dodge, 100f);
        go.AddComponent<Health>();
        go.AddComponent<Combat>();
        go.AddComponent<StatusEffectManager>();
        if (withAbilities) go.AddComponent<AbilityManager>();
        return go;
    }
}
