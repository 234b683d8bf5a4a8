using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brakmoor.Abilities;

/// <summary>
/// The ability kinds the content may name, by their "kind" text: for each, how to make a blank one
/// (for the content's checks) and the reader generated for it.
/// </summary>
public sealed class AbilityKindRegistry
{
    private readonly Dictionary<string, (Type Type, Func<AbilityData> Create)> kinds = new(StringComparer.Ordinal);

    /// <summary>The generated readers of the kinds and of the effects.</summary>
    internal JsonSerializerOptions Readers { get; }

    /// <summary>A registry of the shipped kinds' readers.</summary>
    public AbilityKindRegistry() : this(AbilityJsonContext.Default) { }

    /// <summary>A registry whose kinds <paramref name="readers"/> knows (the shipped ones' readers are always known).</summary>
    public AbilityKindRegistry(IJsonTypeInfoResolver readers)
    {
        Readers = new JsonSerializerOptions
        {
            // Generated readers take fields only when the options ask for them.
            IncludeFields = true,
            TypeInfoResolver = readers == AbilityJsonContext.Default ? readers : JsonTypeInfoResolver.Combine(readers, AbilityJsonContext.Default),
        };
        Readers.MakeReadOnly();
    }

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
        kinds[kind] = (typeof(T), static () => new T());
        return this;
    }

    public bool TryGet(string kind, out Type type)
    {
        bool known = kinds.TryGetValue(kind, out var entry);
        type = entry.Type;
        return known;
    }

    /// <summary>A blank ability of the kind, or null for a kind not registered.</summary>
    public AbilityData? Create(string kind) => kinds.TryGetValue(kind, out var entry) ? entry.Create() : null;

    public IEnumerable<string> Names => kinds.Keys;
}
