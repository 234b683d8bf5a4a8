namespace Brakmoor.Abilities;

/// <summary>Damage that grows with consecutive hits on one target: value1 per hit, up to value2 − 1, growing until intValue1 hits.</summary>
public sealed class ComboMasterAbility : AbilityData
{
    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.OnAttack;

    public override AbilityInstance CreateInstance() => NewInstance(new ComboMasterInstance());
}
