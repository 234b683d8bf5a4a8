using Brakmoor.Platform;

namespace Brakmoor.Run;

/// <summary>
/// The level events every subsystem listens to. They are static events, so that a listener can
/// only add or remove itself; the raisers call the Raise methods. Listeners run in subscription order.
/// </summary>
public partial class LevelController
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

    public static void RaiseLevelStart() => Raise(LevelStart, nameof(LevelStart));
    public static void RaiseLevelCompleted(bool showReward)
    {
        var handlers = LevelCompleted;
        if (handlers is null) return;
        foreach (Action<bool> h in handlers.GetInvocationList()) Guarded(() => h(showReward), nameof(LevelCompleted));
    }
    public static void RaiseLevelLost() => Raise(LevelLost, nameof(LevelLost));
    public static void RaiseOnLevelFinished() => Raise(OnLevelFinished, nameof(OnLevelFinished));
    public static void RaiseOnEventCompleted() => Raise(OnEventCompleted, nameof(OnEventCompleted));
    public static void RaisePVPBattleWinFirstFrame() => Raise(PVPBattleWinFirstFrame, nameof(PVPBattleWinFirstFrame));
    public static void RaisePVPBattleLostFirstFrame() => Raise(PVPBattleLostFirstFrame, nameof(PVPBattleLostFirstFrame));
    public static void RaisePVPBattleLost() => Raise(PVPBattleLost, nameof(PVPBattleLost));
    public static void RaisePVPLevelCompleted() => Raise(PVPLevelCompleted, nameof(PVPLevelCompleted));
    public static void RaisePVPLevelLost() => Raise(PVPLevelLost, nameof(PVPLevelLost));

    // One failing listener must not keep the later ones (the save among them) from hearing the event.
    private static void Raise(Action? handlers, string name)
    {
        if (handlers is null) return;
        foreach (Action h in handlers.GetInvocationList()) Guarded(h, name);
    }

    private static void Guarded(Action a, string name)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"[LevelController] A listener of {name} failed: {e}"); }
    }

    /// <summary>Drops every listener and the challenge flag (a scene reload, or between tests).</summary>
    public static void ResetBus()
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
