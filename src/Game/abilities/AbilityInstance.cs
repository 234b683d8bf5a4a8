using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>
/// The runtime object of one equipped ability: its tier, charges and running effects. Owned by the
/// combatant's <see cref="AbilityManager"/> from equipping until the abilities are cleared.
/// </summary>
public abstract class AbilityInstance
{
    public AbilityData abilityData = null!;
    public int currentTier;
    public GameObject? owner;
    public IStatsHolder? ownerStats;
    public Health? ownerHealth;
    public Combat? ownerCombat;

    /// <summary>What the kind's kept timed steps belong to: the owner's ability manager, on which they run.</summary>
    protected Component BodyOwner { get; private set; } = null!;

    private List<Action>? releaseSteps;
    private List<Routine>? effects;

    /// <summary>What the ability shows as its charges (or blocks, combo count, hits left).</summary>
    public event Action<int>? OnChargesChanged;

    /// <summary>Seconds left of a timed effect, every frame while it runs.</summary>
    public event Action<float>? OnCooldownChanged;

    /// <summary>The ability visibly fired.</summary>
    public event Action? OnAbilityActivated;

    /// <summary>True once the ability was cleared: its handlers are gone and its effects ended.</summary>
    public bool IsReleased { get; private set; }

    public AbilityTier CurrentTierData => abilityData.GetTier(currentTier);

    public bool CanUpgrade() => currentTier < abilityData.MaxTier - 1;

    // Raised from inside fights and effect routines: a failing HUD listener is logged, never thrown into them.
    protected void InvokeChargesChanged(int charges) => Listeners.Raise(OnChargesChanged, charges, "AbilityInstance");
    protected void InvokeCooldownChanged(float remainingTime) => Listeners.Raise(OnCooldownChanged, remainingTime, "AbilityInstance");
    protected void InvokeAbilityActivated() => Listeners.Raise(OnAbilityActivated, "AbilityInstance");

    /// <summary>Called once right after creation. An override calls this first, then subscribes its own handlers.</summary>
    public virtual void Initialize(GameObject owner)
    {
        this.owner = owner;
        ownerStats = owner.GetComponent<IStatsHolder>();
        ownerHealth = owner.GetComponent<Health>();
        ownerCombat = owner.GetComponent<Combat>();
        BodyOwner = (Component?)owner.GetComponent<AbilityManager>() ?? owner.Transform;
        currentTier = 0;
        OnEquipped();
    }

    public virtual void Upgrade()
    {
        if (currentTier >= abilityData.MaxTier - 1) return;
        currentTier++;
        OnUpgraded();
    }

    /// <summary>Applies a permanent effect, such as a stat boost.</summary>
    public virtual void OnEquipped() { }

    /// <summary>Undoes what <see cref="OnEquipped"/> applied.</summary>
    public virtual void OnUnequipped() { }

    /// <summary>Re-bases the state on the new tier.</summary>
    public virtual void OnUpgraded() { }

    public abstract bool CanActivate(AbilityContext context);

    /// <summary>Fires; may leave a routine in <see cref="AbilityContext.executionCoroutine"/> for the sequential run.</summary>
    public abstract void Execute(AbilityContext context);

    /// <summary>Every frame while equipped.</summary>
    public virtual void Update() { }

    /// <summary>Once per owner attack that triggers abilities.</summary>
    public virtual void OnChargeGained() { }

    public virtual float GetProgress() => 0f;
    public virtual int GetCurrentCharges() => 0;

    /// <summary>Above 0 the charge target; 0 no target; −1 an open count.</summary>
    public virtual int GetMaxCharges() => 0;

    /// <summary>Back to the freshly equipped state.</summary>
    public virtual void Reset() => currentTier = 0;

    /// <summary>Seconds the sequential run waits after <see cref="Execute"/> when no routine was left.</summary>
    public virtual float GetExecutionDuration(AbilityContext context) => 0f;

    /// <summary>Shows this ability's scene effect for its mapped time; nothing when the scene has none.</summary>
    protected void ShowEffect()
    {
        var effects = AbilityEffectsManager.Instance;
        if (effects != null) effects.ShowEffect(abilityData, -1f);
    }

    /// <summary>True when <paramref name="character"/> has a health that is dead.</summary>
    protected static bool IsDeadCharacter(GameObject character)
    {
        var health = character.GetComponent<Health>();
        return health != null && health.IsDead();
    }

    /// <summary>The health of <paramref name="character"/> while it is there and alive; null otherwise.</summary>
    protected static Health? LivingHealthOf(GameObject? character)
    {
        if (character == null) return null;
        var health = character.GetComponent<Health>();
        return health != null && !health.IsDead() ? health : null;
    }

    /// <summary>
    /// Registers how to take back a handler this instance put on its owner or target, so that a
    /// cleared ability stops acting. Call it beside every subscription made outside the instance.
    /// </summary>
    protected void OnRelease(Action step)
    {
        if (IsReleased) { step(); return; }
        (releaseSteps ??= new List<Action>()).Add(step);
    }

    /// <summary>Starts a timed effect on the owner's ability manager; clearing the ability stops it.</summary>
    protected Routine? StartEffect(IEnumerator effect)
    {
        if (IsReleased) return null;
        var manager = owner?.GetComponent<AbilityManager>();
        if (manager is null)
        {
            Log.Warning($"[AbilityInstance] {abilityData.abilityName} has no ability manager to run its effect on.");
            return null;
        }
        var routine = manager.StartRoutine(effect);
        if (routine is not { } running) return routine;
        effects ??= new List<Routine>();
        // Those over are let go, so that a long fight's firings do not grow the list.
        effects.RemoveAll(static r => r.IsDone);
        effects.Add(running);
        return routine;
    }

    /// <summary>Ends what a cleared ability still holds: minions shown, buffs running. Stat bonuses are left alone,
    /// because the player reset empties the whole ability layer on its own.</summary>
    protected virtual void OnReleased() { }

    /// <summary>Stops the ability for good: its effects end, its handlers are removed, nothing reaches it any more.</summary>
    internal void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        if (effects is not null)
        {
            var manager = owner?.GetComponent<AbilityManager>();
            foreach (var routine in effects)
                if (manager is not null) manager.StopRoutine(routine);
            effects.Clear();
        }
        if (releaseSteps is not null)
        {
            for (int i = releaseSteps.Count - 1; i >= 0; i--) Guard(releaseSteps[i]);
            releaseSteps.Clear();
        }
        Guard(OnReleased);
        OnChargesChanged = null;
        OnCooldownChanged = null;
        OnAbilityActivated = null;
    }

    private void Guard(Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Error($"[AbilityInstance] Clearing {abilityData.abilityName} failed: {e}"); }
    }
}
