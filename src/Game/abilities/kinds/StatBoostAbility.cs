using Brakmoor.Core;

namespace Brakmoor.Abilities;

/// <summary>A permanent bonus while equipped: value1 times the base value of <see cref="targetStat"/>.</summary>
public sealed class StatBoostAbility : AbilityData
{
    public StatType targetStat;

    public override IReadOnlyList<AbilityTrigger> HandledTriggers => KindTriggers.Passive;

    public override AbilityInstance CreateInstance() => NewInstance(new StatBoostInstance());
}
