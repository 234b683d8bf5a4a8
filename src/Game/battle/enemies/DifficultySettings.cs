namespace Brakmoor.Battle;

/// <summary>The HP multipliers by level range; earlier ranges win where they overlap.</summary>
public sealed class DifficultySettings
{
    public List<HpReduction> reductions = new();

    public float GetHpMultiplier(int level)
    {
        foreach (var range in reductions)
            if (range is not null && range.fromLevel <= level && level <= range.toLevel) return range.hpMultiplier;
        return 1f;
    }
}
