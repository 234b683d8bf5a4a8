using Brakmoor.Core;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>
/// The one reset of the game's own static state (event buses, analytics buffer, first-time cache), for a scene reload and for
/// the test fixtures; the engine's statics are reset by the host. A new game static gets its line here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        LevelController.ResetBus();
        SublevelController.ResetEvents();
        GameAnalyticsManager.ResetState();
        FirstTimeTracker.ClearRunCache();
        FullStatsPanel.OnUpgradeStats = null;
        MaxAdsManager.ResetState();
        RewardedAdManager.ResetStatics();
        TutorialBase.ResetQueue();
    }
}
