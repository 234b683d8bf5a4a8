namespace Brakmoor.Abilities;

/// <summary>Charges on hits taken (intValue1), then for value1 seconds strikes intValue2 times per attack.</summary>
public sealed class RageAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OwnHits;

    public override bool HasChargeCount => true;

    public override string? CheckTier(AbilityTier tier) =>
        tier.value1 > 0f ? base.CheckTier(tier) : $"value1 (the rage's seconds) is {tier.value1}; it must be above 0";

    public override AbilityInstance CreateInstance() => NewInstance(new RageInstance());
}
