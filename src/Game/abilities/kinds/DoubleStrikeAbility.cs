namespace Brakmoor.Abilities;

/// <summary>By chance (value1), one extra strike at value2 times the damage, half a second after the hit.</summary>
public sealed class DoubleStrikeAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttack;

    public override bool RollsChance => true;

    public override AbilityInstance CreateInstance() => NewInstance(new DoubleStrikeInstance());
}
