using System.Collections;
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Abilities;

/// <summary>
/// A test ability kind: it records each firing (name and game time) into a shared journal, and can
/// be told whether to fire, how long to take and what to do when it fires.
/// </summary>
public class ProbeAbility : AbilityData
{
    public List<string> journal = new();
    public List<float> firedAt = new();
    public Func<AbilityContext, bool> canActivate = _ => true;
    public Action<AbilityContext>? onExecute;
    public float duration;
    public float routineSeconds;
    public AbilityTrigger[] handles = [AbilityTrigger.OnAttack];

    public override IReadOnlyList<AbilityTrigger> HandledTriggers => handles;

    public override AbilityInstance CreateInstance() => NewInstance(new ProbeInstance());

    public static T Make<T>(string name, List<string> journal, AbilityTrigger trigger = AbilityTrigger.OnAttack, int tiers = 3) where T : ProbeAbility, new()
    {
        var tierRows = new AbilityTier[tiers];
        for (int i = 0; i < tiers; i++) tierRows[i] = new AbilityTier { tierName = $"{name} {i + 1}", description = $"tier {i + 1}" };
        return new T { abilityName = name, journal = journal, trigger = trigger, handles = [trigger], tiers = tierRows };
    }
}

public class ProbeInstance : AbilityInstance
{
    public int charges;
    public int upgrades;

    private ProbeAbility Probe => (ProbeAbility)abilityData;

    public override bool CanActivate(AbilityContext context) => Probe.canActivate(context);

    public override void Execute(AbilityContext context)
    {
        Probe.journal.Add(abilityData.abilityName);
        Probe.firedAt.Add(Time.Seconds);
        Probe.onExecute?.Invoke(context);
        if (Probe.routineSeconds > 0f) context.executionCoroutine = Steps(Probe.routineSeconds);
        InvokeAbilityActivated();
    }

    private static IEnumerator Steps(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    public override float GetExecutionDuration(AbilityContext context) => Probe.duration;

    public override void OnChargeGained()
    {
        charges++;
        Probe.journal.Add($"charge {abilityData.abilityName}");
    }

    public override void OnUpgraded() => upgrades++;
}

/// <summary>Runs first in the sequential run, as stuns do.</summary>
public sealed class BashProbe : ProbeAbility
{
    public override bool IsStatusEffect => true;
}

/// <summary>Rescales the attack while it is computed.</summary>
public sealed class HeavyProbe : ProbeAbility
{
    public override bool IsDamageModifying => true;

    public HeavyProbe() => onExecute = context => { if (context.attackResult is not null) context.attackResult.damage *= 2f; };
}

/// <summary>The three triggers that are dispatched, one kind each, as the content names them.</summary>
public sealed class StrikeProbe : ProbeAbility
{
    public StrikeProbe() => handles = [AbilityTrigger.OnAttack];
}

public sealed class RiposteProbe : ProbeAbility
{
    public RiposteProbe() => handles = [AbilityTrigger.OnCrit];
}

public sealed class GuardProbe : ProbeAbility
{
    public GuardProbe() => handles = [AbilityTrigger.OnTakeDamage];
}
