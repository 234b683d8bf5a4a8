using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>
/// The abilities of one combatant: up to five in equip order (HUD slot order), fed by the
/// combatant's attacks and hits, run at once or one after another in a timed run the battle awaits.
/// </summary>
public sealed class AbilityManager : Component, IFightAbilities
{
    public const int MAX_ABILITIES = 5;
    // The HUD listens here; a failing slot must not undo an equip or stall the offer.
    private const string LogSource = "AbilityManager";

    // Room for a full row from the start: the first ability gained in play grows nothing.
    public readonly List<AbilityInstance> equippedAbilities = new(MAX_ABILITIES);
    public Combat? combat;
    public Health? health;
    public IStatsHolder? statsHolder;

    public event Action<AbilityInstance>? OnAbilityAdded;
    public event Action<AbilityInstance>? OnAbilityUpgraded;
    public event Action? OnAbilitiesReset;

    protected override void Awake()
    {
        combat = GetComponent<Combat>();
        health = GetComponent<Health>();
        statsHolder = GetComponent<IStatsHolder>();
        // Subscribed before any instance exists, so the damage step runs ahead of the kinds' own handlers.
        if (combat is not null)
        {
            combat.OnAttack += onAttack ??= OnAttackHandler;
            UndoOnDestroy(combat, onAttack, static (s, h) => s.OnAttack -= h);
            combat.OnAttackWithResult += onAttackWithResult ??= OnAttackWithResultHandler;
            UndoOnDestroy(combat, onAttackWithResult, static (s, h) => s.OnAttackWithResult -= h);
        }
        if (health is not null)
        {
            health.OnGetHit += onTakeDamage ??= OnTakeDamageHandler;
            UndoOnDestroy(health, onTakeDamage, static (s, h) => s.OnGetHit -= h);
            health.OnCritWithDamage += onCrit ??= OnCritHandler;
            UndoOnDestroy(health, onCrit, static (s, h) => s.OnCritWithDamage -= h);
        }
    }

    // Made with the manager: an opponent first wakes in play, at its first showing, and then subscribes
    // without making them (a copy makes its own at its wake).
    private Action<float>? onAttack, onTakeDamage, onCrit;
    private Action<AttackResult>? onAttackWithResult;

    public AbilityManager()
    {
        onAttack = OnAttackHandler;
        onAttackWithResult = OnAttackWithResultHandler;
        onTakeDamage = OnTakeDamageHandler;
        onCrit = OnCritHandler;
        sequence = new Sequence(this);
        ReserveUndos(onDestroy: 4);
    }

    protected override void OnDestroy()
    {
        ReleaseAll();
    }

    protected override void Update()
    {
        for (int i = 0; i < equippedAbilities.Count; i++)
        {
            var ability = equippedAbilities[i];
            try { ability.Update(); }
            catch (Exception e) { LogFailure(ability, nameof(ability.Update), e); }
        }
    }

    public bool AddAbility(AbilityData abilityData)
    {
        if (abilityData is null || equippedAbilities.Count >= MAX_ABILITIES || GetAbilityInstance(abilityData) is not null) return false;
        AbilityInstance? instance = null;
        try
        {
            instance = abilityData.CreateInstance();
            instance.abilityData = abilityData;
            instance.Initialize(GameObject);
        }
        catch (Exception e)
        {
            Log.Error($"[AbilityManager] Could not equip {abilityData.abilityName}: {e}");
            // What the half-made ability already hooked onto its owner must not go on hearing hits.
            instance?.Release();
            return false;
        }
        equippedAbilities.Add(instance);
        Listeners.Raise(OnAbilityAdded, instance, LogSource);
        return true;
    }

    public bool UpgradeAbility(AbilityData abilityData)
    {
        var instance = GetAbilityInstance(abilityData);
        if (instance is null || !instance.CanUpgrade()) return false;
        instance.Upgrade();
        Listeners.Raise(OnAbilityUpgraded, instance, LogSource);
        return true;
    }

    public AbilityInstance? GetAbilityInstance(AbilityData abilityData)
    {
        for (int i = 0; i < equippedAbilities.Count; i++)
            if (ReferenceEquals(equippedAbilities[i].abilityData, abilityData)) return equippedAbilities[i];
        return null;
    }

    public bool HasAbility(AbilityData abilityData) => GetAbilityInstance(abilityData) is not null;

    public List<AbilityInstance> GetAllAbilities() => new(equippedAbilities);

    public int GetAbilityCount() => equippedAbilities.Count;

    public int GetAbilityIndex(AbilityData abilityData)
    {
        for (int i = 0; i < equippedAbilities.Count; i++)
            if (ReferenceEquals(equippedAbilities[i].abilityData, abilityData)) return i;
        return -1;
    }

    /// <summary>
    /// Clears every ability. Each one is released first: its handlers leave the owner and its effects
    /// end, so a cleared ability cannot go on acting in later fights. Stat bonuses stay for the player
    /// reset to empty, which at a level end has already happened.
    /// </summary>
    public void ResetAllAbilities()
    {
        ReleaseAll();
        equippedAbilities.Clear();
        Listeners.Raise(OnAbilitiesReset, LogSource);
    }

    private void ReleaseAll()
    {
        for (int i = 0; i < equippedAbilities.Count; i++) equippedAbilities[i].Release();
    }

    /// <summary>
    /// The run after a landed hit: status-effect kinds first without pauses, then the others with
    /// <paramref name="delayBetweenAbilities"/> between those that fire. Each phase stops when the target dies.
    /// The lists are taken at the start, so equipping or clearing meanwhile changes nothing here.
    /// </summary>
    bool IFightAbilities.FiresOnAttack
    {
        get
        {
            for (int i = 0; i < equippedAbilities.Count; i++)
            {
                var data = equippedAbilities[i].abilityData;
                if (data.trigger == AbilityTrigger.OnAttack && !IsDamageModifyingAbility(data)) return true;
            }
            return false;
        }
    }

    IEnumerator IFightAbilities.TriggerOnAttack(AbilityContext context, float delayBetweenAbilities) =>
        TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, delayBetweenAbilities);

    public IEnumerator TriggerAbilitiesSequential(AbilityTrigger trigger, AbilityContext context, float delayBetweenAbilities) =>
        (sequence is not null && sequence.IsFreeFor(this) ? sequence : sequence = new Sequence(this)).Of(trigger, context, delayBetweenAbilities);

    // The run is a kept body with its lists, made with the manager: a fight's hits make none. One still busy
    // (running, or left by a fight stopped midway) is left alone and another is made.
    private Sequence? sequence;
    private WaitForSeconds? betweenAbilities;

    private WaitForSeconds PauseOf(float seconds)
    {
        if (betweenAbilities is null || betweenAbilities.Duration != seconds) betweenAbilities = new WaitForSeconds(seconds);
        return betweenAbilities;
    }

    /// <summary>
    /// The lists are taken at its first step. Each ability that fires is waited for: the routine it left in the
    /// context (run inline), else its execution's length.
    /// </summary>
    internal sealed class Sequence(AbilityManager manager) : KeptRoutine(manager)
    {
        private readonly List<AbilityInstance> statusEffects = new(), others = new();
        private AbilityTrigger trigger;
        private AbilityContext context = null!;
        private float delay;
        private int phase, index, triggered;
        private bool first, inOthers;

        public Sequence Of(AbilityTrigger on, AbilityContext with, float delayBetweenAbilities)
        {
            Begin();
            (trigger, context, delay, phase) = (on, with, delayBetweenAbilities, Taking);
            return this;
        }

        private const int Taking = 0, Next = 1, AfterPause = 2, AfterExecution = 3, AfterRoutine = 4;

        protected override bool Step()
        {
            while (true)
            {
                switch (phase)
                {
                    case Taking:
                        (triggered, first, inOthers, index) = (0, true, false, 0);
                        statusEffects.Clear();
                        others.Clear();
                        foreach (var ability in manager.equippedAbilities)
                        {
                            var data = ability.abilityData;
                            if (IsDamageModifyingAbility(data) || data.trigger != trigger) continue;
                            (IsStatusEffectAbility(data) ? statusEffects : others).Add(ability);
                        }
                        phase = Next;
                        continue;
                    case Next:
                    {
                        var list = inOthers ? others : statusEffects;
                        if (index >= list.Count)
                        {
                            if (inOthers) return End();
                            (inOthers, index) = (true, 0);
                            continue;
                        }
                        if (!CanActivate(list[index], context))
                        {
                            index++;
                            continue;
                        }
                        if (inOthers && !first)
                        {
                            phase = AfterPause;
                            return Yield(manager.PauseOf(delay));
                        }
                        phase = AfterPause;
                        continue;
                    }
                    case AfterPause:
                    {
                        var ability = (inOthers ? others : statusEffects)[index];
                        if (inOthers) first = false;
                        triggered++;
                        Execute(ability, context);
                        var routine = context.executionCoroutine;
                        if (routine is not null)
                        {
                            phase = AfterRoutine;
                            return Yield(routine);
                        }
                        phase = AfterExecution;
                        float duration = ExecutionDuration(ability, context);
                        if (duration > 0f) return Yield(Wait.Seconds(duration));
                        continue;
                    }
                    case AfterRoutine:
                        context.executionCoroutine = null;
                        phase = AfterExecution;
                        continue;
                    default:
                        if (TargetDied(context))
                        {
                            // A death ends the phase it happened in: the status effects' leaves the others to come.
                            if (inOthers) return End();
                            (inOthers, index) = (true, 0);
                        }
                        else index++;
                        phase = Next;
                        continue;
                }
            }
        }

        private bool End()
        {
            context.abilitiesTriggeredCount = triggered;
            statusEffects.Clear();
            others.Clear();
            context = null!;
            return false;
        }
    }

    private static bool TargetDied(AbilityContext context) => context.targetHealth != null && context.targetHealth.IsDead();

    public static bool IsDamageModifyingAbility(AbilityData? abilityData) => abilityData is not null && abilityData.IsDamageModifying;

    public static bool IsStatusEffectAbility(AbilityData? abilityData) => abilityData is not null && abilityData.IsStatusEffect;

    private void OnAttackHandler(float damage)
    {
        for (int i = 0; i < equippedAbilities.Count; i++)
        {
            var ability = equippedAbilities[i];
            try { ability.OnChargeGained(); }
            catch (Exception e) { LogFailure(ability, nameof(ability.OnChargeGained), e); }
        }
    }

    private void OnAttackWithResultHandler(AttackResult attackResult)
    {
        if (attackResult is null || !attackResult.triggersAbilities || equippedAbilities.Count == 0) return;
        var context = TakeContext().Fill(GameObject, attackResult.target, attackResult.damage, attackResult.isCritical, statsHolder, health, combat,
            attackResult.target?.GetComponent<Health>(), attackResult);
        try
        {
            TriggerDamageModifyingAbilities(AbilityTrigger.OnAttack, context);
            if (context.abilitiesTriggeredCount > 0) attackResult.abilitiesProcessed = true;
        }
        finally { dispatching--; }
    }

    // Filled again at each hit the owner deals or takes, whose abilities all fire before it returns. A dispatch
    // raised inside another, of any manager (a copy shares its original's), takes a new context, so the outer
    // one's stays as it was.
    private readonly AbilityContext kept = new();
    [ThreadStatic] private static int dispatching;

    private AbilityContext TakeContext() => dispatching++ == 0 ? kept : new AbilityContext();

    /// <summary>Runs the damage-modifying kinds of the trigger inside the attack computation, so they can rescale it.</summary>
    public float TriggerDamageModifyingAbilities(AbilityTrigger trigger, AbilityContext context)
    {
        float longest = 0f;
        for (int i = 0; i < equippedAbilities.Count; i++)
        {
            var ability = equippedAbilities[i];
            if (ability.abilityData.trigger != trigger || !IsDamageModifyingAbility(ability.abilityData) || !CanActivate(ability, context)) continue;
            longest = MathF.Max(longest, ExecutionDuration(ability, context));
            Execute(ability, context);
            context.abilitiesTriggeredCount++;
        }
        return longest;
    }

    private void OnCritHandler(float damage)
    {
        if (equippedAbilities.Count == 0) return;
        GameObject? target = combat is not null ? BattleController.instance?.GetCurrentEnemy() : null;
        Dispatch(AbilityTrigger.OnCrit, target, damage, true);
    }

    private void OnTakeDamageHandler(float damage)
    {
        if (equippedAbilities.Count > 0) Dispatch(AbilityTrigger.OnTakeDamage, null, damage, false);
    }

    private void Dispatch(AbilityTrigger trigger, GameObject? target, float damage, bool isCritical)
    {
        var context = TakeContext().Fill(GameObject, target, damage, isCritical, statsHolder, health, combat, target?.GetComponent<Health>());
        try { TriggerAbilities(trigger, context); }
        finally { dispatching--; }
    }

    /// <summary>The immediate dispatch of hits the owner receives: nothing is awaited.</summary>
    public float TriggerAbilities(AbilityTrigger trigger, AbilityContext context)
    {
        float longest = 0f;
        for (int i = 0; i < equippedAbilities.Count; i++)
        {
            var ability = equippedAbilities[i];
            if (ability.abilityData.trigger != trigger || !CanActivate(ability, context)) continue;
            longest = MathF.Max(longest, ExecutionDuration(ability, context));
            Execute(ability, context);
        }
        return longest;
    }

    public AbilityContext CreateContext(GameObject? target, float damage, bool isCritical) => new()
    {
        owner = GameObject,
        target = target,
        damage = damage,
        isCritical = isCritical,
        ownerStats = statsHolder,
        ownerHealth = health,
        ownerCombat = combat,
        targetHealth = target?.GetComponent<Health>(),
    };

    // A failing kind is logged and skipped, so one broken ability cannot stall the fight that awaits it.
    private static bool CanActivate(AbilityInstance ability, AbilityContext context)
    {
        try { return ability.CanActivate(context); }
        catch (Exception e) { LogFailure(ability, nameof(ability.CanActivate), e); return false; }
    }

    private static void Execute(AbilityInstance ability, AbilityContext context)
    {
        try { ability.Execute(context); }
        catch (Exception e) { LogFailure(ability, nameof(ability.Execute), e); }
    }

    private static float ExecutionDuration(AbilityInstance ability, AbilityContext context)
    {
        try { return ability.GetExecutionDuration(context); }
        catch (Exception e) { LogFailure(ability, nameof(ability.GetExecutionDuration), e); return 0f; }
    }

    private static void LogFailure(AbilityInstance ability, string step, Exception e) =>
        Log.Error($"[AbilityManager] {ability.abilityData?.abilityName} failed in {step}: {e}");
}
