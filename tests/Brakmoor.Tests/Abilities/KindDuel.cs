using System.Collections;
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Tests.Battle;

namespace Brakmoor.Tests.Abilities;

/// <summary>
/// Two combatants for the ability kinds on a headless host: the hero (the player's stats, 30 damage,
/// no critical hits unless asked) and a foe without dodge or armour, as the current enemy of an active
/// battle. Records every hit the foe takes with its game time.
/// </summary>
public sealed class KindDuel : IDisposable
{
    public readonly HeadlessHost host = new();
    public GameObject hero = null!, foe = null!;
    public BattleController battle = null!;
    public AbilityEffectsManager? effects;

    /// <summary>Hits on the foe: (damage, game time, was ability damage).</summary>
    public readonly List<(float damage, float time, bool ability)> foeHits = new();

    public KindDuel(float heroHealth = 200f, float foeHealth = 1000f, Action<KindDuel>? extra = null)
    {
        host.Build(() =>
        {
            hero = Fighters.Hero(30f, heroHealth, "Player");
            hero.GetComponent<PlayerStats>()!.stats.SetBaseStat(StatType.CritChance, 0f);
            foe = Fighters.Foe(10f, foeHealth, "Foe");
            battle = new GameObject("Battle").AddComponent<BattleController>();
            battle.player = hero;
            extra?.Invoke(this);
        });
        host.Step();
        battle.currentEnemy = foe;
        battle.battleActive = true;
        var health = foe.Health();
        health.OnGetHit += d => foeHits.Add((d, Time.Seconds, false));
        health.OnCritWithDamage += d => foeHits.Add((d, Time.Seconds, false));
        health.OnAbilityHit += d => foeHits.Add((d, Time.Seconds, true));
    }

    public AbilityManager Abilities => hero.Abilities();

    /// <summary>Equips a new asset of kind <typeparamref name="T"/> with the given tiers; returns its instance.</summary>
    public AbilityInstance Equip<T>(AbilityTrigger trigger, params AbilityTier[] tiers) where T : AbilityData, new() =>
        Equip(Asset<T>(trigger, tiers));

    public AbilityInstance Equip(AbilityData asset)
    {
        Assert.True(Abilities.AddAbility(asset));
        return Abilities.GetAbilityInstance(asset)!;
    }

    public static T Asset<T>(AbilityTrigger trigger, params AbilityTier[] tiers) where T : AbilityData, new() =>
        new() { abilityName = typeof(T).Name, trigger = trigger, tiers = tiers };

    public static AbilityTier Tier(float v1 = 0f, float v2 = 0f, float v3 = 0f, float v4 = 0f, int i1 = 0, int i2 = 0) =>
        new() { tierName = "T", description = "d", value1 = v1, value2 = v2, value3 = v3, value4 = v4, intValue1 = i1, intValue2 = i2 };

    /// <summary>The hero's attack as the battle makes it: computed, landed, then the abilities' run after the hit.</summary>
    public (AttackResult attack, AbilityContext context, float runStart) Attack(bool waitForRun = true)
    {
        var attack = hero.Combat().PerformAttack(foe, 1f, true, false)!;
        hero.Combat().ApplyPendingDamage();
        var context = Abilities.CreateContext(foe, attack.damage, attack.isCritical);
        context.attackResult = attack;
        float start = Time.Seconds;
        if (waitForRun) Run(Abilities.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f));
        return (attack, context, start);
    }

    /// <summary>Runs a routine on the hero to its end, frame by frame.</summary>
    public void Run(IEnumerator routine)
    {
        bool done = false;
        Abilities.StartRoutine(Ended(routine, () => done = true));
        Assert.True(host.RunUntil(() => done, 30f));
    }

    private static IEnumerator Ended(IEnumerator routine, Action end)
    {
        yield return routine;
        end();
    }

    /// <summary>A plain (or critical) hit the hero receives.</summary>
    public void HeroTakes(float damage, bool critical = false) => hero.Health().TakeDamage(damage, 100f, critical, false);

    public void Dispose() => host.Dispose();
}
