using Brakmoor.Platform;

namespace Brakmoor.Abilities;

/// <summary>
/// An authored ability: one asset per ability, shared and read-only while playing. Each kind
/// subclasses it, makes its own runtime instance and says which triggers its logic is written for.
/// </summary>
public abstract class AbilityData
{
    private static readonly AbilityTier EmptyTier = new();

    public string abilityName = "";

    /// <summary>Name of the icon sprite shown in offers, the HUD and popups.</summary>
    public string icon = "";

    /// <summary>Shown when a tier index is out of range.</summary>
    public string baseDescription = "";

    /// <summary>Lowest 1-based level at which the ability is offered as a new one.</summary>
    public int minLevel;

    public AbilityTrigger trigger = AbilityTrigger.OnAttack;
    public bool showFillEffect = true;
    public bool showChargesText = true;
    public AbilityTier[] tiers = [];

    /// <summary>The triggers this kind's logic handles; content under any other trigger is refused at load.</summary>
    public abstract IReadOnlyList<AbilityTrigger> HandledTriggers { get; }

    /// <summary>Kinds that rescale the attack while it is computed (heavy blow and its kin); never run in the sequential run.</summary>
    public virtual bool IsDamageModifying => false;

    /// <summary>Kinds that put a status effect on the target (bash and its kin); they run first in the sequential run.</summary>
    public virtual bool IsStatusEffect => false;

    /// <summary>Kinds that count charges towards the tier's intValue1; a count below 1 would make them ready at once.</summary>
    public virtual bool HasChargeCount => false;

    /// <summary>Kinds that fire by chance, drawn against the tier's value1; outside 0 to 1 it would fire always or never.</summary>
    public virtual bool RollsChance => false;

    /// <summary>What makes one tier unusable for this kind, or null when the kind can work with it.</summary>
    public virtual string? CheckTier(AbilityTier tier) =>
        HasChargeCount && tier.intValue1 < 1 ? $"intValue1 (the charge count) is {tier.intValue1}; it must be at least 1"
        : RollsChance && tier.value1 is < 0f or > 1f ? $"value1 (the chance) is {tier.value1.ToString(System.Globalization.CultureInfo.InvariantCulture)}; it must be from 0 to 1"
        : null;

    /// <summary>Makes a new runtime instance of this kind bound to this asset.</summary>
    public abstract AbilityInstance CreateInstance();

    public virtual string GetTierDescription(int tierIndex) =>
        tierIndex >= 0 && tierIndex < tiers.Length ? tiers[tierIndex]?.description ?? baseDescription : baseDescription;

    public int MaxTier => tiers.Length;

    public AbilityTier GetTier(int tierIndex)
    {
        if (tierIndex >= 0 && tierIndex < tiers.Length && tiers[tierIndex] is { } tier) return tier;
        Log.Error($"Invalid tier index {tierIndex} for ability {abilityName}");
        // Content validation guarantees a first tier; the empty row only guards a hand-made asset.
        return tiers.Length > 0 && tiers[0] is { } first ? first : EmptyTier;
    }

    public bool HandlesTrigger(AbilityTrigger value)
    {
        var handled = HandledTriggers;
        for (int i = 0; i < handled.Count; i++)
            if (handled[i] == value) return true;
        return false;
    }

    /// <summary>The new instance, given this asset. Made by the kind itself: a generic <c>new T()</c> goes through the
    /// runtime's activator, whose first use for each kind (an ability's first gain in play) makes its cache.</summary>
    protected T NewInstance<T>(T made) where T : AbilityInstance
    {
        made.abilityData = this;
        return made;
    }
}
