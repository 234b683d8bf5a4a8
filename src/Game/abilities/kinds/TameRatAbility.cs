namespace Brakmoor.Abilities;

/// <summary>Charges on dispatches against one enemy (intValue1), then a rat bites that enemy after each attack for value1 of the owner's damage.</summary>
public sealed class TameRatAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttack;

    public override bool HasChargeCount => true;

    public override AbilityInstance CreateInstance() => NewInstance(new TameRatInstance());
}
