namespace Brakmoor.Abilities;

/// <summary>By chance (value1), heals the owner by value2 of its maximum health.</summary>
public sealed class HealingStrikeAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.AnyDispatched;

    public override bool RollsChance => true;

    public override AbilityInstance CreateInstance() => NewInstance(new HealingStrikeInstance());
}
