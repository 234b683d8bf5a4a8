namespace Brakmoor.Abilities;

/// <summary>The trigger sets the kinds are written for; content under any other is refused at load.</summary>
internal static class KindTriggers
{
    /// <summary>Kinds that read the attack, its target or a routine the sequential run awaits.</summary>
    public static readonly AbilityTrigger[] OnAttack = [AbilityTrigger.OnAttack];

    /// <summary>Kinds that act through their own routine on the target: any dispatch with a target serves.</summary>
    public static readonly AbilityTrigger[] OnAttackOrCrit = [AbilityTrigger.OnAttack, AbilityTrigger.OnCrit];

    /// <summary>Kinds that act on their owner alone.</summary>
    public static readonly AbilityTrigger[] AnyDispatched = [AbilityTrigger.OnAttack, AbilityTrigger.OnCrit, AbilityTrigger.OnTakeDamage];

    /// <summary>Kinds that charge from their own hit handler; a dispatch of their trigger only repeats it.</summary>
    public static readonly AbilityTrigger[] OwnHits = [AbilityTrigger.Passive, AbilityTrigger.OnTakeDamage];

    /// <summary>Kinds that act only while equipped.</summary>
    public static readonly AbilityTrigger[] Passive = [AbilityTrigger.Passive];
}
