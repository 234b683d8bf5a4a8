namespace Brakmoor.Abilities;

/// <summary>By chance (value1), intValue1 molotovs of value2 × damage each, value3 seconds apart after a first wait of value4.</summary>
public sealed class MolotovAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttack;

    public override bool RollsChance => true;

    public override AbilityInstance CreateInstance() => NewInstance(new MolotovInstance());
}
