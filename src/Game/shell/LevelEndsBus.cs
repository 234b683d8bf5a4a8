using Brakmoor.Meta;
using Brakmoor.Run;

namespace Brakmoor.Shell;

/// <summary>The level run's ends, from the level controller's bus, for the village.</summary>
public sealed class LevelEndsBus : ILevelEnds
{
    public event Action<bool>? LevelCompleted
    {
        add => LevelController.LevelCompleted += value;
        remove => LevelController.LevelCompleted -= value;
    }

    public event Action? LevelLost
    {
        add => LevelController.LevelLost += value;
        remove => LevelController.LevelLost -= value;
    }
}
