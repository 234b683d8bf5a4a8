namespace Brakmoor.Abilities;

/// <summary>By chance (value1), kills a target at or below value2 of its health with its whole remaining health.</summary>
public sealed class HeadshotAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttack;

    public override bool RollsChance => true;

    public override AbilityInstance CreateInstance() => NewInstance(new HeadshotInstance());
}
