using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// Hit points of one combatant. Every point of damage passes through here: the dodge roll, armour,
/// the incoming modifiers, then exactly one family of hit events. Also heals, revives through a full
/// heal, follows the Health stat and keeps the bleed stacks each attacker has put on the character.
/// </summary>
public sealed class Health : Component, IHitPoints
{
    /// <summary>Takes the incoming damage and returns the damage to apply.</summary>
    public delegate float DamageModifier(float damage);

    private const string LogSource = "Health";

    public float currentHealth;
    public float maxHealth;
    public bool isDead;
    public IStatsHolder? statsHolder;
    // Keyed by identity: two destroyed attackers must not share one entry.
    // Sized when made: the first bleed of a fight adds its entry without growing the table.
    public readonly Dictionary<GameObject, int> bleedStacksByAttacker = new(4, ReferenceEqualityComparer.Instance);
    public bool hasBeenHit;

    // Kept as lists that subscribing and unsubscribing reuse: the bars and effects follow each new opponent.
    private readonly EventList<float> getHit = new();
    public event Action<float>? OnGetHit { add => getHit.Add(value); remove => getHit.Remove(value); }
    private readonly EventList<float, bool> healed = new();
    public event Action<float, bool>? OnHealed { add => healed.Add(value); remove => healed.Remove(value); }
    private readonly EventList campsiteHeal = new();
    public event Action? OnCampsiteHeal { add => campsiteHeal.Add(value); remove => campsiteHeal.Remove(value); }
    private readonly EventList death = new();
    public event Action? OnDeath { add => death.Add(value); remove => death.Remove(value); }
    private readonly EventList miss = new();
    public event Action? OnMiss { add => miss.Add(value); remove => miss.Remove(value); }
    private readonly EventList crit = new();
    public event Action? OnCrit { add => crit.Add(value); remove => crit.Remove(value); }
    private readonly EventList<float> critWithDamage = new();
    public event Action<float>? OnCritWithDamage { add => critWithDamage.Add(value); remove => critWithDamage.Remove(value); }
    private readonly EventList oneShot = new();
    public event Action? OnOneShot { add => oneShot.Add(value); remove => oneShot.Remove(value); }
    private readonly EventList headShot = new();
    public event Action? OnHeadShot { add => headShot.Add(value); remove => headShot.Remove(value); }
    private readonly EventList revive = new();
    public event Action? OnRevive { add => revive.Add(value); remove => revive.Remove(value); }
    private readonly EventList maxHealthChanged = new();
    public event Action? OnMaxHealthChanged { add => maxHealthChanged.Add(value); remove => maxHealthChanged.Remove(value); }
    private readonly EventList<int, GameObject> bleedApplied = new();
    public event Action<int, GameObject>? OnBleedApplied { add => bleedApplied.Add(value); remove => bleedApplied.Remove(value); }
    private readonly EventList<GameObject> bleedExpired = new();
    public event Action<GameObject>? OnBleedExpired { add => bleedExpired.Add(value); remove => bleedExpired.Remove(value); }
    private readonly EventList<float> abilityHit = new();
    public event Action<float>? OnAbilityHit { add => abilityHit.Add(value); remove => abilityHit.Remove(value); }
    private readonly EventList<float> adrenalineBlock = new();
    public event Action<float>? OnAdrenalineBlock { add => adrenalineBlock.Add(value); remove => adrenalineBlock.Remove(value); }
    private readonly EventList<int> bashStun = new();
    public event Action<int>? OnBashStun { add => bashStun.Add(value); remove => bashStun.Remove(value); }
    private readonly EventList<int> heavyBlow = new();
    public event Action<int>? OnHeavyBlow { add => heavyBlow.Add(value); remove => heavyBlow.Remove(value); }
    public event DamageModifier? OnModifyIncomingDamage;

    protected override void Awake()
    {
        statsHolder = GetComponent<IStatsHolder>();
    }

    protected override void Start()
    {
        UpdateMaxHealth();
        currentHealth = maxHealth;
    }

    public void TakeDamage(float damage, float attackerAccuracy, bool isCrit) => TakeDamage(damage, attackerAccuracy, isCrit, false);

    /// <summary>Lands damage that is already final on the attacker's side; isCrit only picks the events.</summary>
    public void TakeDamage(float damage, float attackerAccuracy, bool isCrit, bool isAbilityDamage)
    {
        if (statsHolder is null || isDead) return;

        float dodgeChance = StatsCalculator.GetDodgeChance(statsHolder.GetFinalStat(StatType.Dodge));
        if (StatsCalculator.RollDodge(dodgeChance, attackerAccuracy))
        {
            miss.Raise(LogSource);
            return;
        }

        float d = StatsCalculator.ApplyArmor(damage, statsHolder.GetFinalStat(StatType.Armor));
        var modifiers = OnModifyIncomingDamage;
        if (modifiers is not null)
        {
            foreach (var modify in Delegate.EnumerateInvocationList(modifiers)) d = ApplyModifier(modify, d);
        }

        bool wasHitBefore = hasBeenHit;
        currentHealth = MathF.Max(0f, currentHealth - d);
        hasBeenHit = true;

        if (isAbilityDamage)
        {
            abilityHit.Raise(d, LogSource);
        }
        else if (isCrit)
        {
            crit.Raise(LogSource);
            critWithDamage.Raise(d, LogSource);
        }
        else
        {
            getHit.Raise(d, LogSource);
        }

        // A listener above may have revived or killed the character already; only a live one dies here.
        if (currentHealth > 0f || isDead) return;
        if (!wasHitBefore) oneShot.Raise(LogSource);
        Die();
    }

    // A failing modifier leaves the hit as it was rather than losing it.
    private static float ApplyModifier(DamageModifier modify, float d)
    {
        try { return modify(d); }
        catch (Exception e)
        {
            Brakmoor.Platform.Log.Exception(e, $"[{LogSource}] A damage modifier failed");
            return d;
        }
    }

    /// <summary>Hit points to 0 and the death event, once.</summary>
    public void Die()
    {
        if (isDead) return;
        currentHealth = 0f;
        isDead = true;
        death.Raise(LogSource);
    }

    public void Heal(float amount, bool isImmediate)
    {
        if (amount <= 0f || isDead) return;
        float old = currentHealth;
        currentHealth = MathF.Min(maxHealth, currentHealth + amount);
        float gain = currentHealth - old;
        if (gain > 0f) healed.Raise(gain, isImmediate, LogSource);
    }

    public void HealPercentage(float percent)
    {
        if (percent <= 0f || isDead) return;
        Heal(percent / 100f * maxHealth, false);
    }

    /// <summary>Full hit points; also revives. Bleed stacks stay.</summary>
    public void HealToFull(bool reset, bool isImmediate, bool isCampsiteHeal)
    {
        isDead = false;
        hasBeenHit = false;
        Heal(maxHealth, isImmediate);
        if (reset) revive.Raise(LogSource);
        if (isCampsiteHeal) campsiteHeal.Raise(LogSource);
    }

    /// <summary>Follows the final Health stat, keeping the fraction of hit points.</summary>
    public void UpdateMaxHealth()
    {
        if (statsHolder is null) return;
        float newMax = StatsCalculator.GetMaxHealth(statsHolder.GetFinalStat(StatType.Health));
        currentHealth = maxHealth > 0f ? newMax * currentHealth / maxHealth : newMax;
        maxHealth = newMax;
        maxHealthChanged.Raise(LogSource);
    }

    public float GetCurrentHealth() => currentHealth;

    public float GetMaxHealth() => maxHealth;

    public float GetHealthPercent() => maxHealth > 0f ? currentHealth / maxHealth : 0f;

    public bool IsDead() => isDead;

    /// <summary>Not dead, and not destroyed.</summary>
    public bool IsAlive() => !isDead && Exists(this);

    public void ApplyBleed(GameObject? attacker, int stacks)
    {
        if (stacks <= 0 || attacker is null || isDead) return;
        bleedStacksByAttacker.TryGetValue(attacker, out int have);
        bleedStacksByAttacker[attacker] = have + stacks;
        bleedApplied.Raise(GetTotalBleedStacks(), attacker, LogSource);
    }

    public int GetBleedStacksFromAttacker(GameObject? attacker) =>
        attacker is not null && bleedStacksByAttacker.TryGetValue(attacker, out int stacks) ? stacks : 0;

    public int GetTotalBleedStacks()
    {
        int total = 0;
        foreach (var (_, stacks) in bleedStacksByAttacker) total += stacks;
        return total;
    }

    public bool IsBleeding() => GetTotalBleedStacks() > 0;

    public void ClearAllBleed()
    {
        if (bleedStacksByAttacker.Count > 0) bleedStacksByAttacker.Clear();
    }

    public void ClearBleedFromAttacker(GameObject? attacker)
    {
        if (attacker is null || !bleedStacksByAttacker.Remove(attacker)) return;
        bleedExpired.Raise(attacker, LogSource);
    }

    public void TriggerCritEvent(float damage)
    {
        crit.Raise(LogSource);
        critWithDamage.Raise(damage, LogSource);
    }

    public void TriggerHeadshotEvent() => headShot.Raise(LogSource);

    public void TriggerAdrenalineBlockEvent(float blockedDamage) => adrenalineBlock.Raise(blockedDamage, LogSource);

    public void TriggerBashStunEvent(int stunTurns) => bashStun.Raise(stunTurns, LogSource);

    public void TriggerHeavyBlowEvent(int damage) => heavyBlow.Raise(damage, LogSource);
}
