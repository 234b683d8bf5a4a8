using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// Runs one level from the start button to its end: a story level at the saved index, or a challenge
/// level handed over by the challenge page. The strip starts each next node; a node's completion waits
/// 0.3 s; the finish node wins the level; a lost fight loses it; a building's challenge fight may end it.
/// </summary>
public sealed partial class LevelController : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    /// <summary>Seconds between a won challenge level and <see cref="LevelBus.PVPLevelCompleted"/>.</summary>
    public const float PVPResultDelay = 1.5f;

    /// <summary>Seconds of game time between a node's last event and its completion.</summary>
    public const float NodeCompletionDelay = 0.3f;

    private const string LogSource = "LevelController";

    public ChaptersManager? chaptersManager;
    public SublevelController? sublevelController;
    public PlayerStats? playerStats;
    public LevelNavigationHorizontalUI_v2? levelNavigationHorizontalUI;

    /// <summary>The graph view: the level's view instead of the strip when the strip is switched off.</summary>
    public LevelNavigationUI? levelNavigationUI;

    private bool UsesGraphView => chaptersManager != null && !chaptersManager.ShowInHorizontalUI && levelNavigationUI != null;

    /// <summary>The sky, fog and background of the world; the scenery is reached through the sublevel controller.</summary>
    public WeatherManager? weatherManager;

    /// <summary>The play button; its click starts the story level.</summary>
    public Button? startButton;

    /// <summary>The menu's chapter page, hidden while a node runs.</summary>
    public ChapterSlider? chapterSlider;

    /// <summary>The menu backdrop: shown between nodes and in the menu, hidden while a node runs.</summary>
    public GameObject? menuBackground;

    public int currentSubLevel;
    public NavigationGraphData? currentGraph;
    public int currentEventIndexInNode;

    /// <summary>Guards against ending a level twice: false while a level runs.</summary>
    public bool isLevelCompleted;

    private bool isNodeRunning;
    private Routine? nodeCompletion;
    private readonly WaitForSeconds nodeCompletionWait = new(NodeCompletionDelay);
    private Action? completeNode;
    private readonly WaitForSeconds pvpResultWait = new(PVPResultDelay);
    // The level's start, win and loss lines, written into kept characters.
    private readonly LineBuffer analyticsLine = new(48);

    /// <summary>The story level just won, set before the index is raised; the level-complete panel takes its chest from it.</summary>
    public static LevelData? CompletedLevel { get; private set; }

    protected override void Awake()
    {
        levelNavigationHorizontalUI ??= FindObjectOfType<LevelNavigationHorizontalUI_v2>(true);
        if (levelNavigationHorizontalUI is null) Log.Error("LevelNavigationHorizontalUI_v2 not found in the scene! Assign it manually or ensure it exists.");
        chaptersManager ??= FindObjectOfType<ChaptersManager>(true);
        if (chaptersManager == null) Log.Error("ChaptersManager not found in the scene! Assign it manually or ensure it exists.");
        sublevelController ??= FindObjectOfType<SublevelController>(true);
        if (sublevelController == null) Log.Error("SublevelController not found in the scene! Assign it manually or ensure it exists.");
        weatherManager ??= FindObjectOfType<WeatherManager>(true);
        playerStats ??= FindObjectOfType<PlayerStats>(true);
        if (playerStats == null) Log.Error("[LevelNavigationHorizontalUI] PlayerStats not found in scene!");
    }

    protected override void Start()
    {
        if (startButton != null) startButton.OnClick.AddListener(OnLevelStart);
        else Log.Error("Start Button is not assigned in LevelController");
    }

    protected override void OnDestroy()
    {
        if (startButton != null) startButton.OnClick.RemoveListener(OnLevelStart);
    }

    public int GetCurrentNodeIndex() => currentSubLevel;
    public int GetCurrentSubLevel() => currentSubLevel;
    public int GetCurrentEventIndexInNode() => currentEventIndexInNode;
    public NavigationGraphData? GetCurrentGraph() => currentGraph;

    /// <summary>True from a node's start until its completion or the level's end.</summary>
    public bool IsNodeRunning => isNodeRunning;

    /// <summary>The main tutorial starts the first level the same way.</summary>
    public void StartLevelFromTutorial() => OnLevelStart();

    /// <summary>The play button: the story level at the saved index starts.</summary>
    public void OnLevelStart()
    {
        ReplayLastLevelWhenAllWon();
        ResetPlayer();
        // After a win the map shown has every node done; the same map again (a replay) must start afresh.
        ShowLevelGraph(rebuild: isLevelCompleted);
        SetupLevelEnv();
        GameAnalyticsManager.TrackLevelStartChosen();
        analyticsLine.Write($"[Analytics] TrackLevelStart: Level_{LevelNumber}");
        Log.Info(analyticsLine.Span);
        GameAnalyticsManager.TrackLevelStart(LevelNumber);
        LevelBus.RaiseLevelStart();
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(SoundsManager.SoundId.StartLevel);
        if (tutorial is { IsRunning: true }) tutorial.StartLevel();
    }

    // Once every level is won the index stands past the last one and nothing could start: the last level
    // is played again instead (the cycle counter still grows the items), and a win raises the index back.
    private void ReplayLastLevelWhenAllWon()
    {
        var chapters = chaptersManager;
        if (chapters == null || !chapters.AreAllLevelsCompleted()) return;
        chapters.ReplayLastLevel();
        Log.Info($"[{LogSource}] Every level is won; level {chapters.CurrentLevelNumber} is played again.");
    }

    private int LevelNumber => chaptersManager != null ? chaptersManager.CurrentLevelNumber : 1;

    /// <summary>Shows the strip and starts the next Available node of the route.</summary>
    public void ShowLevelGraph() => ShowLevelGraph(rebuild: false);

    private void ShowLevelGraph(bool rebuild)
    {
        if (chaptersManager == null) return;
        isLevelCompleted = false;
        if (menuBackground != null) menuBackground.SetActive(true);
        // The graph view waits for the player to press a node.
        if (UsesGraphView)
        {
            levelNavigationUI!.GameObject.SetActive(true);
            levelNavigationUI.DisplayCurrentLevelGraph();
            if (rebuild) levelNavigationUI.ResetGraph();
            return;
        }
        var strip = levelNavigationHorizontalUI;
        if (strip is null) return;
        strip.GameObject.SetActive(true);
        strip.DisplayCurrentLevelGraph(rebuild);
        strip.GoToAvailableSublevel();
    }

    /// <summary>Refreshes the strip for the running level.</summary>
    public void HideLevelGraph()
    {
        if (UsesGraphView) levelNavigationUI!.GameObject.SetActive(false);
        else levelNavigationHorizontalUI?.DisplayCurrentLevelGraph(false);
    }

    public void SetupLevelEnv() => ApplyLevelEnvironment(chaptersManager != null ? chaptersManager.GetCurrentLevel() : null);

    /// <summary>Dresses the world for a level: scenery, ground, weather and background.</summary>
    public void ApplyLevelEnvironment(LevelData? levelData)
    {
        if (levelData is null) return;
        // The chapter's own art is painted now, before the frame that shows it.
        Platform.Rendering.ChapterArt.Enter(levelData.artSet);
        var scenery = sublevelController != null ? sublevelController.cylinderObjectSpawner : null;
        if (scenery != null)
        {
            scenery.SetSpawnPrefabs(levelData.spawnPrefabs);
            scenery.SetRareObjectSpawnChance(levelData.rareObjectSpawnChance);
            scenery.SetRareObjectPrefabs(levelData.rareObjectPrefabs);
            scenery.SetGroundType(levelData.startingGroundType);
        }
        var locations = sublevelController != null ? sublevelController.locationSpawner : null;
        if (locations != null) locations.PrepareLocationSets(levelData.sublevelVisualSettings);
        var weather = weatherManager;
        if (weather == null)
        {
            Log.Warning("[LevelController] WeatherManager not found! Cannot apply level environment settings.");
            return;
        }
        weather.SetWeather(levelData.weatherType);
        weather.SetBackgroundType(levelData.backgroundType);
    }

    /// <summary>The strip starts a node.</summary>
    public void OnSublevelStarted(SublevelSettings? settings, NavigationGraphData? graphData, int sublevelIndex, ChapterData? chapterData)
    {
        if (settings is null) return;
        HideLevelGraph();
        if (chapterSlider) chapterSlider!.HideChapterView();
        if (menuBackground != null) menuBackground.SetActive(false);
        currentGraph = graphData;
        currentSubLevel = sublevelIndex;
        currentEventIndexInNode = 0;
        isLevelCompleted = false;
        isNodeRunning = true;
        if (sublevelController != null) sublevelController.StartSublevel(settings, chapterData);
        else Log.Error($"[{LogSource}] SublevelController is not assigned; the node cannot start.");
    }

    public void OnSublevelEventStarted(int eventIndex)
    {
        currentEventIndexInNode = eventIndex;
        levelNavigationHorizontalUI?.PassSkippedPoints();
    }

    public void OnSublevelEventCompleted()
    {
        levelNavigationHorizontalUI?.UpdateCurrentDayText();
        LevelBus.RaiseOnEventCompleted();
    }

    /// <summary>The node's last event is done: 0.3 s later the node completes, and the level is won or the next node starts.</summary>
    public void OnSublevelCompleted()
    {
        if (chaptersManager == null)
        {
            Log.Error("ChaptersManager is not assigned!");
            return;
        }
        if (!GameObject.ActiveInHierarchy) return;
        // A late report after the level ended, or a second one, must not complete a node or start one behind the menu.
        if (!isNodeRunning || isLevelCompleted)
        {
            Log.Warning($"[{LogSource}] A node ended while none runs; ignored.");
            return;
        }
        isNodeRunning = false;
        StopRoutine(nodeCompletion);
        nodeCompletion = StartRoutine(nodeCompletionWait, completeNode ??= CompleteNode);
    }

    private void CompleteNode()
    {
        nodeCompletion = null;
        if (UsesGraphView) levelNavigationUI!.CompleteCurrentNode(currentSubLevel);
        else levelNavigationHorizontalUI?.CompleteCurrentNode(currentSubLevel);
        currentEventIndexInNode = 0;
        if (FindFinishNode() == currentSubLevel) CheckLevelComplete();
        else ShowLevelGraph();
    }

    /// <summary>The first node named "Finish" (any letter case), or without successors and named by none; −1 when none.</summary>
    public int FindFinishNode() => FindFinishNode(currentGraph);

    public static int FindFinishNode(NavigationGraphData? graph)
    {
        var nodes = graph?.nodes;
        if (nodes is null) return -1;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node is null) continue;
            if (NavigationGraphData.IsFinishName(node.nodeName)) return i;
            if (node.connectedNodes.Count == 0 && !IsSuccessorOfAny(nodes, i)) return i;
        }
        return -1;
    }

    private static bool IsSuccessorOfAny(List<NavigationNode?> nodes, int index)
    {
        foreach (var n in nodes)
            if (n is not null && n.connectedNodes.Contains(index)) return true;
        return false;
    }

    public void CheckLevelComplete()
    {
        if (currentGraph is null || isLevelCompleted) return;
        int finish = FindFinishNode();
        bool finishOpen = UsesGraphView ? levelNavigationUI!.IsNodeAvailable(finish) : levelNavigationHorizontalUI?.IsNodeAvailable(finish) == true;
        if (finishOpen)
        {
            isLevelCompleted = true;
            OnLevelComplete();
        }
        else ShowLevelGraph();
    }

    /// <summary>The level is won: a challenge leaves challenge mode; a story level raises and saves the index first.</summary>
    public void OnLevelComplete()
    {
        isNodeRunning = false;
        if (LevelBus.IsPVPMode)
        {
            WinChallenge();
            return;
        }
        if (chaptersManager != null)
        {
            CompletedLevel = chaptersManager.GetCurrentLevel();
            analyticsLine.Write($"[Analytics] TrackLevelComplete: Level_{LevelNumber}");
            Log.Info(analyticsLine.Span);
            GameAnalyticsManager.TrackLevelComplete(LevelNumber);
            chaptersManager.LevelUp();
        }
        ResetPlayer();
        LevelBus.RaiseLevelCompleted(true);
    }

    private void WinChallenge()
    {
        GameAnalyticsManager.TrackPVPWin();
        ExitPVPMode();
        StartRoutine(RaisePVPLevelCompletedAfterDelay());
    }

    private IEnumerator RaisePVPLevelCompletedAfterDelay()
    {
        yield return pvpResultWait;
        LevelBus.RaisePVPLevelCompleted();
    }

    /// <summary>A fight was lost: a challenge ends; a story level is rebuilt from its start node for a retry.</summary>
    public void OnLevelLost()
    {
        isNodeRunning = false;
        StopRoutine(nodeCompletion);
        nodeCompletion = null;
        if (LevelBus.IsPVPMode)
        {
            GameAnalyticsManager.TrackPVPLost();
            ExitPVPMode();
            LevelBus.RaisePVPLevelLost();
            return;
        }
        levelNavigationHorizontalUI?.DisplayCurrentLevelGraph(true);
        // A retry starts over in the graph view too, not from the lost attempt's statuses.
        if (UsesGraphView)
        {
            levelNavigationUI!.ResetGraph();
            levelNavigationUI.GameObject.SetActive(false);
        }
        analyticsLine.Write($"[Analytics] TrackLevelFail: Level_{LevelNumber}");
        Log.Info(analyticsLine.Span);
        GameAnalyticsManager.TrackLevelFail(LevelNumber);
        LevelBus.RaiseLevelLost();
    }

    /// <summary>A building's challenge fight ended the level: a challenge is won; a story level ends without progress.</summary>
    public void InteriorLevelComplete()
    {
        isNodeRunning = false;
        if (LevelBus.IsPVPMode)
        {
            WinChallenge();
            return;
        }
        ResetPlayer();
        if (Meta.LeaderboardManager.instance) Meta.LeaderboardManager.instance!.RegenerateBotLeaderboard();
        if (menuBackground != null) menuBackground.SetActive(true);
        if (sublevelController != null) sublevelController.StopAllRoutines();
        LevelBus.RaiseLevelCompleted(false);
        LevelBus.RaiseOnLevelFinished();
    }

    /// <summary>The challenge page starts a challenge level; the saved index does not move.</summary>
    public void StartPVPLevel(LevelData? levelData)
    {
        if (levelData is null || !levelData.HasNavigation())
        {
            Log.Error("[LevelController] StartPVPLevel: LevelData is null or has no NavigationGraphData assigned!");
            return;
        }
        var strip = levelNavigationHorizontalUI;
        // Checked before the mode is set: a failed start must not leave later story levels running as challenges.
        if (chaptersManager == null || !chaptersManager.ShowInHorizontalUI || strip is null)
        {
            Log.Warning("[LevelController] StartPVPLevel: horizontal UI not available.");
            return;
        }
        isLevelCompleted = false;
        LevelBus.IsPVPMode = true;
        GameAnalyticsManager.TrackPVPStart();
        ResetPlayer();
        ApplyLevelEnvironment(levelData);
        if (menuBackground != null) menuBackground.SetActive(true);
        strip.GameObject.SetActive(true);
        strip.OverrideLevelData = levelData;
        strip.BuildNavigationUI();
        LevelBus.RaiseLevelStart();
        strip.GoToAvailableSublevel();
    }

    /// <summary>Leaves challenge mode: the strip shows the story level again and the hero is reset.</summary>
    public void ExitPVPMode()
    {
        isLevelCompleted = true;
        LevelBus.IsPVPMode = false;
        StopRoutine(nodeCompletion);
        nodeCompletion = null;
        if (levelNavigationHorizontalUI is not null) levelNavigationHorizontalUI.OverrideLevelData = null;
        ResetPlayer();
        if (playerStats != null) playerStats.ResetAnimation();
    }

    /// <summary>The death panel, the level-complete panel and the challenge results show the backdrop on their way to the menu.</summary>
    public void ShowMenuBackground()
    {
        if (menuBackground != null) menuBackground.SetActive(true);
    }

    private void ResetPlayer()
    {
        if (playerStats != null) playerStats.ResetPlayer();
    }
}
