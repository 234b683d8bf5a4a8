using Brakmoor.Platform.Objects;

namespace Brakmoor.Abilities;

/// <summary>One ability's scene effect: the object shown when it fires, and for how long.</summary>
public sealed class AbilityEffectMapping
{
    public AbilityData? abilityData;
    public GameObject? effectObject;

    /// <summary>Seconds of a timed show; 0 means the manager's default.</summary>
    public float customDuration;
}
