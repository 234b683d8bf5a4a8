namespace Brakmoor.Core;

/// <summary>
/// The level events every subsystem listens to. They are static events, so that a listener can
/// only add or remove itself; the level run raises them through the Raise methods. Listeners run
/// in subscription order. They live at the bottom, so that any subsystem may hear the level.
/// </summary>
public static class LevelBus
{
    /// <summary>A normal or challenge level started (after the player reset).</summary>
    public static event Action? LevelStart;

    /// <summary>A level ended in a win: true for a normal level (reward shown), false for an interior level.</summary>
    public static event Action<bool>? LevelCompleted;

    /// <summary>The player gave up a normal level.</summary>
    public static event Action? LevelLost;

    /// <summary>A run ended and play returns to the menu.</summary>
    public static event Action? OnLevelFinished;

    /// <summary>A sub-event of the running node completed.</summary>
    public static event Action? OnEventCompleted;

    public static event Action? PVPBattleWinFirstFrame;
    public static event Action? PVPBattleLostFirstFrame;
    public static event Action? PVPBattleLost;
    public static event Action? PVPLevelCompleted;
    public static event Action? PVPLevelLost;

    /// <summary>True from the start of a challenge level until it is left.</summary>
    public static bool IsPVPMode { get; set; }

    // Each listener is guarded: one failing listener must not keep the later ones (the save among them) from hearing the event.
    public static void RaiseLevelStart() => Listeners.Raise(LevelStart, "LevelController.LevelStart");
    public static void RaiseLevelCompleted(bool showReward) => Listeners.Raise(LevelCompleted, showReward, "LevelController.LevelCompleted");
    public static void RaiseLevelLost() => Listeners.Raise(LevelLost, "LevelController.LevelLost");
    public static void RaiseOnLevelFinished() => Listeners.Raise(OnLevelFinished, "LevelController.OnLevelFinished");
    public static void RaiseOnEventCompleted() => Listeners.Raise(OnEventCompleted, "LevelController.OnEventCompleted");
    public static void RaisePVPBattleWinFirstFrame() => Listeners.Raise(PVPBattleWinFirstFrame, "LevelController.PVPBattleWinFirstFrame");
    public static void RaisePVPBattleLostFirstFrame() => Listeners.Raise(PVPBattleLostFirstFrame, "LevelController.PVPBattleLostFirstFrame");
    public static void RaisePVPBattleLost() => Listeners.Raise(PVPBattleLost, "LevelController.PVPBattleLost");
    public static void RaisePVPLevelCompleted() => Listeners.Raise(PVPLevelCompleted, "LevelController.PVPLevelCompleted");
    public static void RaisePVPLevelLost() => Listeners.Raise(PVPLevelLost, "LevelController.PVPLevelLost");

    /// <summary>Drops every listener and the challenge flag (a scene reload, or between tests).</summary>
    public static void Reset()
    {
        LevelStart = null;
        LevelCompleted = null;
        LevelLost = null;
        OnLevelFinished = null;
        OnEventCompleted = null;
        PVPBattleWinFirstFrame = null;
        PVPBattleLostFirstFrame = null;
        PVPBattleLost = null;
        PVPLevelCompleted = null;
        PVPLevelLost = null;
        IsPVPMode = false;
    }
}
