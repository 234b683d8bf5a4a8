namespace Brakmoor.Abilities;

/// <summary>Charges on attacks (intValue1), then multiplies the next attack by value1 as ability damage.</summary>
public sealed class HeavyBlowAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttack;

    public override bool IsDamageModifying => true;

    public override bool HasChargeCount => true;

    public override AbilityInstance CreateInstance() => NewInstance(new HeavyBlowInstance());
}
