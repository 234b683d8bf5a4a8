namespace Brakmoor.Abilities;

/// <summary>A count towards a target as a fraction, in floats; a target of 0 or less gives 0.</summary>
internal static class ChargeFraction
{
    public static float Of(float count, float target) => target > 0f ? count / target : 0f;
}
