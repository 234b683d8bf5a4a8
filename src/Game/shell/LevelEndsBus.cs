using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Run;

namespace Brakmoor.Shell;

/// <summary>The level run's ends, from the level controller's bus, for the village.</summary>
public sealed class LevelEndsBus : ILevelEnds
{
    public event Action<bool>? LevelCompleted
    {
        add => LevelBus.LevelCompleted += value;
        remove => LevelBus.LevelCompleted -= value;
    }

    public event Action? LevelLost
    {
        add => LevelBus.LevelLost += value;
        remove => LevelBus.LevelLost -= value;
    }
}
