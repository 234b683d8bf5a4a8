/*
 * Shows the player's stats as rows over a running level and holds a pause request while they are
 * up. Start builds the rows once and subscribes to the player's stats, so later changes only
 * rewrite the values. Opening refreshes the rows, shows the panel and requests the pause; closing,
 * disabling and destroying each release it under the same requester key.
 */
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>The stat rows over a running level; the game is paused while it is open.</summary>
public sealed class ShortStatsPanel : Component
{
    public GameObject? panel;
    public StatUI? shortStatUItempalte;
    public Transform? grid;
    public PlayerStats? playerStats;
    public Button? closeButton;
    public StatsDatabase? statsDatabase;

    private readonly List<StatUI> shortStatUIs = new();
    private Stats? subscribedStats;
    // Kept, with a static undo: following the stats makes nothing beyond the list's room.
    private Action? onStatsChanged;

    public IReadOnlyList<StatUI> Rows => shortStatUIs;

    /// <summary>Runs when the scene starts: binds the close button and makes one row per table row.</summary>
    protected override void Start()
    {
        if (statsDatabase == null) statsDatabase = StatsDatabase.instance;
        if (closeButton != null)
        {
            closeButton.OnClick.RemoveAllListeners();
            closeButton.OnClick.AddListener(ClosePanel);
        }
        if (shortStatUItempalte != null && grid is not null && statsDatabase != null)
            StatUI.CreateRows(shortStatUItempalte, grid, statsDatabase, playerStats, shortStatUIs);
        subscribedStats = playerStats != null ? playerStats.GetStats() : null;
        if (subscribedStats is not null)
        {
            subscribedStats.OnStatsChanged += onStatsChanged ??= UpdateStats;
            UndoOnDestroy(subscribedStats, onStatsChanged, static (s, h) => s.OnStatsChanged -= h);
        }
    }

    /// <summary>
    /// Also runs when the panel was never opened or is already closed, so the pause may be removed
    /// with no request standing.
    /// </summary>
    protected override void OnDisable() => ReleasePause();

    protected override void OnDestroy()
    {
        ReleasePause();
        subscribedStats = null;
    }

    public void _OpenStatsPanel()
    {
        // A stat change only marks the stats dirty and its event waits for the next read, so the
        // rows can be stale until this call reads them.
        UpdateStats();
        if (panel is not null) panel.SetActive(true);
        var pauses = PauseManager.instance;
        if (pauses) pauses!.RequestPause(PauseManager.ShortStatsPanelRequester);
        Click();
    }

    public void ClosePanel()
    {
        if (panel is not null) panel.SetActive(false);
        ReleasePause();
        Click();
    }

    private void UpdateStats()
    {
        // Reading the first row can recompute dirty stats and raise the change event, which
        // re-enters this method; the dirty flag is cleared by then, so the nesting stops at one
        // level.
        foreach (var row in shortStatUIs)
            if (row != null) row.UpdateValue();
    }

    private static void ReleasePause()
    {
        var pauses = PauseManager.instance;
        if (pauses) pauses!.RemovePause(PauseManager.ShortStatsPanelRequester);
    }

    private static void Click()
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.Click();
    }
}
