using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Battle;

/// <summary>A character for fight tests: stats holder, health, combat and stun on one object.</summary>
public sealed class Fighter
{
    public GameObject Object { get; }
    public Health Health { get; }
    public Combat Combat { get; }
    public StatusEffectManager Status { get; }
    public Stats Stats { get; }

    private Fighter(GameObject obj, Stats stats)
    {
        Object = obj;
        Stats = stats;
        Health = obj.GetComponent<Health>()!;
        Combat = obj.GetComponent<Combat>()!;
        Status = obj.GetComponent<StatusEffectManager>()!;
    }

    /// <summary>Creates the character with the given base stats and full health (its health has started).</summary>
    public static Fighter Create(string name, float health, float damage = 0f, Action<Stats>? more = null)
    {
        var obj = new GameObject(name);
        var holder = obj.AddComponent<FixedStats>();
        holder.stats.SetBaseStat(StatType.Health, health);
        holder.stats.SetBaseStat(StatType.Damage, damage);
        more?.Invoke(holder.stats);
        obj.AddComponent<Health>();
        obj.AddComponent<Combat>();
        obj.AddComponent<StatusEffectManager>();
        var fighter = new Fighter(obj, holder.stats);
        fighter.Health.UpdateMaxHealth();
        fighter.Health.currentHealth = fighter.Health.maxHealth;
        return fighter;
    }

    /// <summary>Wraps a character built elsewhere (the player).</summary>
    public static Fighter FromPlayer(Health health) => new(health.GameObject, health.GetComponent<IStatsHolder>()!.GetStats());

    /// <summary>Computes an attack on the other fighter and lands it at once.</summary>
    public AttackResult? Hit(Fighter target, float multiplier = 1f)
    {
        var result = Combat.PerformAttack(target.Object, multiplier, true, false);
        Combat.ApplyPendingDamage();
        return result;
    }
}

/// <summary>Records the events of one character's health in the order they come.</summary>
public sealed class HealthEvents
{
    public List<string> Seen { get; } = new();

    public HealthEvents(Health h)
    {
        h.OnGetHit += d => Seen.Add($"GetHit {d}");
        h.OnCrit += () => Seen.Add("Crit");
        h.OnCritWithDamage += d => Seen.Add($"CritWithDamage {d}");
        h.OnAbilityHit += d => Seen.Add($"AbilityHit {d}");
        h.OnMiss += () => Seen.Add("Miss");
        h.OnOneShot += () => Seen.Add("OneShot");
        h.OnDeath += () => Seen.Add("Death");
        h.OnHealed += (a, imm) => Seen.Add($"Healed {a} {imm}");
        h.OnRevive += () => Seen.Add("Revive");
        h.OnCampsiteHeal += () => Seen.Add("CampsiteHeal");
        h.OnMaxHealthChanged += () => Seen.Add("MaxHealthChanged");
        h.OnBleedApplied += (total, _) => Seen.Add($"BleedApplied {total}");
        h.OnBleedExpired += _ => Seen.Add("BleedExpired");
        h.OnBashStun += t => Seen.Add($"BashStun {t}");
    }

    public void Clear() => Seen.Clear();
}
