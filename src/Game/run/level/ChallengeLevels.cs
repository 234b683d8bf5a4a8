using Brakmoor.Meta;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>The authored challenge levels and the level controller that runs the one the challenge page starts.</summary>
public sealed class ChallengeLevels : IChallengeLevels
{
    public readonly List<LevelData> levels = new();
    public LevelController? levelController;

    public int LevelCount => levels.Count;

    public bool HasLevelController()
    {
        levelController ??= EngineObject.FindObjectOfType<LevelController>();
        return levelController != null;
    }

    public void StartLevel(int index)
    {
        if (!HasLevelController() || index < 0 || index >= levels.Count) return;
        levelController!.StartPVPLevel(levels[index]);
    }
}
