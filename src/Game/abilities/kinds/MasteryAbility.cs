namespace Brakmoor.Abilities;

/// <summary>Charges on attacks (intValue1), then makes the next value1 critical hits certain.</summary>
public sealed class MasteryAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttack;

    public override bool HasChargeCount => true;

    public override AbilityInstance CreateInstance() => NewInstance(new MasteryInstance());
}
