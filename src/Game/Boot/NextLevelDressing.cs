using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>
/// Dresses the world once, when the scene starts, for the level the play button would start, so the
/// menu already shows that level's ground, scenery and sky. It starts after the scenery spawner, whose
/// pool is made when the scene starts.
/// </summary>
public sealed class NextLevelDressing : Component
{
    public LevelController? level;

    protected override void Start()
    {
        if (level) level!.SetupLevelEnv();
    }
}
