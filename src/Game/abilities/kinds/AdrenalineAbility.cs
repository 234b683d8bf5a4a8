namespace Brakmoor.Abilities;

/// <summary>Charges on plain hits taken (intValue1), then blocks the next intValue2 landed hits.</summary>
public sealed class AdrenalineAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OwnHits;

    public override bool HasChargeCount => true;

    public override AbilityInstance CreateInstance() => NewInstance(new AdrenalineInstance());
}
