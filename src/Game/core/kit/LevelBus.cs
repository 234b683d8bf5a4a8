using Brakmoor.Platform;

namespace Brakmoor.Core;

/// <summary>
/// The level events every subsystem listens to. They are static events, so that a listener can
/// only add or remove itself; the level run raises them through the Raise methods. Listeners run
/// in subscription order. They live at the bottom, so that any subsystem may hear the level.
/// </summary>
/// <remarks>
/// Each keeps its listeners in a list that adding and removing reuse: an encounter made for each event
/// subscribes when it wakes and unsubscribes when it goes, and a multicast delegate copies the whole list
/// both times. One failing listener is logged and must not keep the later ones (the save among them) from hearing the event.
/// </remarks>
public static class LevelBus
{
    private static readonly EventList levelStart = new();
    private static readonly EventList<bool> levelCompleted = new();
    private static readonly EventList levelLost = new();
    private static readonly EventList levelFinished = new();
    private static readonly EventList eventCompleted = new();
    private static readonly EventList pvpBattleWinFirstFrame = new();
    private static readonly EventList pvpBattleLostFirstFrame = new();
    private static readonly EventList pvpBattleLost = new();
    private static readonly EventList pvpLevelCompleted = new();
    private static readonly EventList pvpLevelLost = new();

    /// <summary>A normal or challenge level started (after the player reset).</summary>
    public static event Action? LevelStart { add => levelStart.Add(value); remove => levelStart.Remove(value); }

    /// <summary>A level ended in a win: true for a normal level (reward shown), false for an interior level.</summary>
    public static event Action<bool>? LevelCompleted { add => levelCompleted.Add(value); remove => levelCompleted.Remove(value); }

    /// <summary>The player gave up a normal level.</summary>
    public static event Action? LevelLost { add => levelLost.Add(value); remove => levelLost.Remove(value); }

    /// <summary>A run ended and play returns to the menu.</summary>
    public static event Action? OnLevelFinished { add => levelFinished.Add(value); remove => levelFinished.Remove(value); }

    /// <summary>A sub-event of the running node completed.</summary>
    public static event Action? OnEventCompleted { add => eventCompleted.Add(value); remove => eventCompleted.Remove(value); }

    public static event Action? PVPBattleWinFirstFrame { add => pvpBattleWinFirstFrame.Add(value); remove => pvpBattleWinFirstFrame.Remove(value); }
    public static event Action? PVPBattleLostFirstFrame { add => pvpBattleLostFirstFrame.Add(value); remove => pvpBattleLostFirstFrame.Remove(value); }
    public static event Action? PVPBattleLost { add => pvpBattleLost.Add(value); remove => pvpBattleLost.Remove(value); }
    public static event Action? PVPLevelCompleted { add => pvpLevelCompleted.Add(value); remove => pvpLevelCompleted.Remove(value); }
    public static event Action? PVPLevelLost { add => pvpLevelLost.Add(value); remove => pvpLevelLost.Remove(value); }

    /// <summary>True from the start of a challenge level until it is left.</summary>
    public static bool IsPVPMode { get; set; }

    public static void RaiseLevelStart() => levelStart.Raise("LevelController.LevelStart");
    public static void RaiseLevelCompleted(bool showReward) => levelCompleted.Raise(showReward, "LevelController.LevelCompleted");
    public static void RaiseLevelLost() => levelLost.Raise("LevelController.LevelLost");
    public static void RaiseOnLevelFinished() => levelFinished.Raise("LevelController.OnLevelFinished");
    public static void RaiseOnEventCompleted() => eventCompleted.Raise("LevelController.OnEventCompleted");
    public static void RaisePVPBattleWinFirstFrame() => pvpBattleWinFirstFrame.Raise("LevelController.PVPBattleWinFirstFrame");
    public static void RaisePVPBattleLostFirstFrame() => pvpBattleLostFirstFrame.Raise("LevelController.PVPBattleLostFirstFrame");
    public static void RaisePVPBattleLost() => pvpBattleLost.Raise("LevelController.PVPBattleLost");
    public static void RaisePVPLevelCompleted() => pvpLevelCompleted.Raise("LevelController.PVPLevelCompleted");
    public static void RaisePVPLevelLost() => pvpLevelLost.Raise("LevelController.PVPLevelLost");

    /// <summary>Drops every listener and the challenge flag (a scene reload, or between tests).</summary>
    public static void Reset()
    {
        levelStart.Clear();
        levelCompleted.Clear();
        levelLost.Clear();
        levelFinished.Clear();
        eventCompleted.Clear();
        pvpBattleWinFirstFrame.Clear();
        pvpBattleLostFirstFrame.Clear();
        pvpBattleLost.Clear();
        pvpLevelCompleted.Clear();
        pvpLevelLost.Clear();
        IsPVPMode = false;
    }
}
