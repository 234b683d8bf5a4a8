using System.Runtime.CompilerServices;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>
/// The one reset of the game's own static state (event buses, analytics buffer, caches, generator
/// counters, skin sprites), registered with the engine once, when the game's code is first used, so
/// the headless host runs it with the engine's at every teardown. A new game static gets its line here.
/// </summary>
public static class GameStatics
{
    // Runs before any of the game's code, whoever touches it first (the desktop, a test, a benchmark);
    // an explicit registration, so nothing scans the game's types for statics.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterReset()
    {
        EngineStatics.Register(Reset);
        TutorialBase.RegisterStaticSlots();
    }

    public static void Reset()
    {
        LevelController.ResetBus();
        SublevelController.ResetEvents();
        BattleController.ResetEvents();
        GameAnalyticsManager.ResetState();
        FirstTimeTracker.ClearRunCache();
        FullStatsPanel.OnUpgradeStats = null;
        MaxAdsManager.ResetState();
        RewardedAdManager.ResetStatics();
        TutorialBase.ResetQueue();
        ItemContentLoader.ClearCache();
        EnemySkinArt.Clear();
        SoundsController.ResetSeeds();
        Brakmoor.Meta.VillageManager.ResetStatics();
        GearTabUI.FirstNameSeed = null;
    }
}
