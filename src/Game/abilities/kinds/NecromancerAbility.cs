namespace Brakmoor.Abilities;

/// <summary>Charges on attacks (intValue1), then raises a minion that strikes on the next intValue2 attacks (10 when not set).</summary>
public sealed class NecromancerAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttack;

    public override bool HasChargeCount => true;

    public override AbilityInstance CreateInstance() => NewInstance(new NecromancerInstance());
}
