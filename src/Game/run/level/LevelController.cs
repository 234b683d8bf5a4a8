using Brakmoor.Core;

namespace Brakmoor.Run;

public sealed partial class LevelController
{
    /// <summary>Drops the level bus's listeners and flag, and the level just won (a scene reload, or between tests).</summary>
    public static void ResetBus()
    {
        LevelBus.Reset();
        CompletedLevel = null;
    }
}
