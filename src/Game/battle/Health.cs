using Brakmoor.Core;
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
    public readonly Dictionary<GameObject, int> bleedStacksByAttacker = new(ReferenceEqualityComparer.Instance);
    public bool hasBeenHit;

    public event Action<float>? OnGetHit;
    public event Action<float, bool>? OnHealed;
    public event Action? OnCampsiteHeal;
    public event Action? OnDeath;
    public event Action? OnMiss;
    public event Action? OnCrit;
    public event Action<float>? OnCritWithDamage;
    public event Action? OnOneShot;
    public event Action? OnHeadShot;
    public event Action? OnRevive;
    public event Action? OnMaxHealthChanged;
    public event Action<int, GameObject>? OnBleedApplied;
    public event Action<GameObject>? OnBleedExpired;
    public event Action<float>? OnAbilityHit;
    public event Action<float>? OnAdrenalineBlock;
    public event Action<int>? OnBashStun;
    public event Action<int>? OnHeavyBlow;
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
            Listeners.Raise(OnMiss, LogSource);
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
            Listeners.Raise(OnAbilityHit, d, LogSource);
        }
        else if (isCrit)
        {
            Listeners.Raise(OnCrit, LogSource);
            Listeners.Raise(OnCritWithDamage, d, LogSource);
        }
        else
        {
            Listeners.Raise(OnGetHit, d, LogSource);
        }

        // A listener above may have revived or killed the character already; only a live one dies here.
        if (currentHealth > 0f || isDead) return;
        if (!wasHitBefore) Listeners.Raise(OnOneShot, LogSource);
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
        Listeners.Raise(OnDeath, LogSource);
    }

    public void Heal(float amount, bool isImmediate)
    {
        if (amount <= 0f || isDead) return;
        float old = currentHealth;
        currentHealth = MathF.Min(maxHealth, currentHealth + amount);
        float gain = currentHealth - old;
        if (gain > 0f) Listeners.Raise(OnHealed, gain, isImmediate, LogSource);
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
        if (reset) Listeners.Raise(OnRevive, LogSource);
        if (isCampsiteHeal) Listeners.Raise(OnCampsiteHeal, LogSource);
    }

    /// <summary>Follows the final Health stat, keeping the fraction of hit points.</summary>
    public void UpdateMaxHealth()
    {
        if (statsHolder is null) return;
        float newMax = StatsCalculator.GetMaxHealth(statsHolder.GetFinalStat(StatType.Health));
        currentHealth = maxHealth > 0f ? newMax * currentHealth / maxHealth : newMax;
        maxHealth = newMax;
        Listeners.Raise(OnMaxHealthChanged, LogSource);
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
        Listeners.Raise(OnBleedApplied, GetTotalBleedStacks(), attacker, LogSource);
    }

    public int GetBleedStacksFromAttacker(GameObject? attacker) =>
        attacker is not null && bleedStacksByAttacker.TryGetValue(attacker, out int stacks) ? stacks : 0;

    public int GetTotalBleedStacks()
    {
        int total = 0;
        foreach (var stacks in bleedStacksByAttacker.Values) total += stacks;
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
        Listeners.Raise(OnBleedExpired, attacker, LogSource);
    }

    public void TriggerCritEvent(float damage)
    {
        Listeners.Raise(OnCrit, LogSource);
        Listeners.Raise(OnCritWithDamage, damage, LogSource);
    }

    public void TriggerHeadshotEvent() => Listeners.Raise(OnHeadShot, LogSource);

    public void TriggerAdrenalineBlockEvent(float blockedDamage) => Listeners.Raise(OnAdrenalineBlock, blockedDamage, LogSource);

    public void TriggerBashStunEvent(int stunTurns) => Listeners.Raise(OnBashStun, stunTurns, LogSource);

    public void TriggerHeavyBlowEvent(int damage) => Listeners.Raise(OnHeavyBlow, damage, LogSource);
}
