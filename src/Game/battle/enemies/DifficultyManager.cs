/*
 * Keeps one DifficultyManager in a static slot, claimed in Awake and given back in OnDestroy, so
 * that EnemyBalanceTable can ask for a level's Health factor without holding a scene reference.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>The scene's difficulty ranges, read by the boss and run-or-fight scaling.</summary>
public sealed class DifficultyManager : Component
{
    private static DifficultyManager? instance;

    public static DifficultyManager? Instance => instance;

    public DifficultySettings? difficultySettings;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public float GetHpMultiplier(int level)
    {
        if (difficultySettings is null)
        {
            // A factor of 1 leaves Health unscaled; the warning is logged again at each call.
            Log.Warning("[DifficultyManager] DifficultySettings is not assigned — using default multiplier 1.0");
            return 1f;
        }
        return difficultySettings.GetHpMultiplier(level);
    }
}
