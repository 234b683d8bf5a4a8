namespace Brakmoor.Abilities;

/// <summary>By chance (value1), intValue1 bolts of value2 × damage, value3 seconds apart.</summary>
public sealed class LightningAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttackOrCrit;

    public override bool RollsChance => true;

    public override AbilityInstance CreateInstance() => NewInstance(new LightningInstance());
}
