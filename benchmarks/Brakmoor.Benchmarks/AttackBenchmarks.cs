using BenchmarkDotNet.Attributes;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Benchmarks;

/// <summary>
/// One attack computed and landed through the whole pipeline (dodge, armour, modifier, crit, bleed,
/// the attacker's heal) with listeners on the hit events, as every turn of a fight pays it.
/// The record of the attack is the only allocation expected.
/// </summary>
[MemoryDiagnoser]
public class AttackBenchmarks
{
    private HeadlessHost host = null!;
    private Combat attacker = null!;
    private Health defender = null!;
    private GameObject defenderObject = null!;
    private float heard;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 3);
        attacker = Character("attacker", out _).GetComponent<Combat>()!;
        defenderObject = Character("defender", out defender);
        defender.OnGetHit += d => heard += d;
        defender.OnCritWithDamage += d => heard += d;
        defender.OnModifyIncomingDamage += d => d;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float AttackAndLand()
    {
        attacker.PerformAttack(defenderObject);
        attacker.ApplyPendingDamage();
        // Keep the fight going without ever reaching a death.
        if (defender.currentHealth < 1000f) defender.HealToFull(false, true, false);
        defender.ClearAllBleed();
        return heard;
    }

    private static GameObject Character(string name, out Health health)
    {
        var go = new GameObject(name);
        var stats = go.AddComponent<PlayerStats>();
        stats.stats.SetBaseStat(StatType.Health, 9999f);
        stats.stats.SetBaseStat(StatType.Damage, 120f);
        stats.stats.SetBaseStat(StatType.CritChance, 300f);
        stats.stats.SetBaseStat(StatType.Dodge, 200f);
        stats.stats.SetBaseStat(StatType.Armor, 300f);
        stats.stats.SetBaseStat(StatType.Bleed, 100f);
        stats.stats.SetBaseStat(StatType.Healing, 50f);
        health = go.AddComponent<Health>();
        go.AddComponent<Combat>();
        health.UpdateMaxHealth();
        health.currentHealth = health.maxHealth;
        return go;
    }
}
