namespace Brakmoor.Abilities;

/// <summary>By chance (value1), stuns the target for intValue1 turns; runs before the other kinds after a hit.</summary>
public sealed class BashAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttack;

    public override bool IsStatusEffect => true;

    public override bool RollsChance => true;

    public override AbilityInstance CreateInstance() => NewInstance(new BashInstance());
}
