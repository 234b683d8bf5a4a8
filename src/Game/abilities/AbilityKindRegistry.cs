namespace Brakmoor.Abilities;

/// <summary>The ability kinds the content may name, by their "kind" text.</summary>
public sealed class AbilityKindRegistry
{
    private readonly Dictionary<string, Type> kinds = new(StringComparer.Ordinal);

    /// <summary>The kinds the game ships with.</summary>
    public static AbilityKindRegistry CreateDefault() => new AbilityKindRegistry()
        .Register<AdrenalineAbility>()
        .Register<RageAbility>()
        .Register<HeavyBlowAbility>()
        .Register<MasteryAbility>()
        .Register<ComboMasterAbility>()
        .Register<StatBoostAbility>()
        .Register<BashAbility>()
        .Register<DoubleStrikeAbility>()
        .Register<FireballAbility>()
        .Register<HeadshotAbility>()
        .Register<HealingStrikeAbility>()
        .Register<LightningAbility>()
        .Register<MolotovAbility>()
        .Register<ThrowingKnifeAbility>()
        .Register<NecromancerAbility>()
        .Register<TameRatAbility>();

    /// <summary>Registers a kind under its class name.</summary>
    public AbilityKindRegistry Register<T>() where T : AbilityData, new() => Register<T>(typeof(T).Name);

    public AbilityKindRegistry Register<T>(string kind) where T : AbilityData, new()
    {
        kinds[kind] = typeof(T);
        return this;
    }

    public bool TryGet(string kind, out Type type) => kinds.TryGetValue(kind, out type!);

    public IEnumerable<string> Names => kinds.Keys;
}
