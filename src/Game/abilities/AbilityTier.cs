namespace Brakmoor.Abilities;

/// <summary>One row of an ability's tier table; the values mean what each kind says.</summary>
public sealed class AbilityTier
{
    public string tierName = "";
    public string description = "";
    public float value1;
    public float value2;
    public float value3;

    /// <summary>Kind-specific; the HUD also blinks the slot this long.</summary>
    public float value4;

    public int intValue1;
    public int intValue2;
}
