using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>The scene's difficulty ranges, read by the boss and run-or-fight scaling.</summary>
public sealed class DifficultyManager : Component
{
    public static DifficultyManager? Instance { get; private set; }

    public DifficultySettings? difficultySettings;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public float GetHpMultiplier(int level)
    {
        if (difficultySettings is null)
        {
            Log.Warning("[DifficultyManager] DifficultySettings is not assigned — using default multiplier 1.0");
            return 1f;
        }
        return difficultySettings.GetHpMultiplier(level);
    }
}
