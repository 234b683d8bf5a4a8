namespace Brakmoor.Abilities;

/// <summary>By chance (value1) on a critical hit, a burst of value2 × damage × intValue1 after value3 seconds.</summary>
public sealed class FireballAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttackOrCrit;

    public override bool RollsChance => true;

    public override AbilityInstance CreateInstance() => NewInstance(new FireballInstance());
}
