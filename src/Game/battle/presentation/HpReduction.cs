namespace Brakmoor.Battle;

/// <summary>An HP multiplier for bosses and run-or-fight enemies on a range of levels, both ends included.</summary>
public sealed class HpReduction
{
    public int fromLevel;
    public int toLevel;

    /// <summary>0.5 halves the Health, 1 keeps it.</summary>
    public float hpMultiplier = 1f;
}
