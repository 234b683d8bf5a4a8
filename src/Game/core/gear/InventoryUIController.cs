using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Core;

/// <summary>Shows the level screen's slot panel a moment after a level starts, and hides it when the level ends.</summary>
public sealed class InventoryUIController : Component
{
    public GameObject? inventoryPanel;
    public float showDelay = 0.7f;

    private Routine? pendingShow;

    protected override void Awake()
    {
        LevelBus.LevelStart += OnLevelStart;
        UndoOnDestroy(() => LevelBus.LevelStart -= OnLevelStart);
        LevelBus.LevelCompleted += OnLevelCompleted;
        UndoOnDestroy(() => LevelBus.LevelCompleted -= OnLevelCompleted);
        LevelBus.LevelLost += OnLevelEnded;
        UndoOnDestroy(() => LevelBus.LevelLost -= OnLevelEnded);
        Wait.Seconds(showDelay);
    }

    public void Show()
    {
        if (inventoryPanel is not null) inventoryPanel.SetActive(true);
    }

    public void Hide()
    {
        if (inventoryPanel is not null) inventoryPanel.SetActive(false);
    }

    private void OnLevelStart()
    {
        StopRoutine(pendingShow);
        Hide();
        pendingShow = StartRoutine(Wait.Seconds(showDelay), showLater ??= ShowLater);
    }

    private void OnLevelCompleted(bool showReward) => OnLevelEnded();

    private void OnLevelEnded()
    {
        StopRoutine(pendingShow);
        pendingShow = null;
        Hide();
    }

    // The show is a kept call made with the panel: a level's start makes nothing for it.
    private Action? showLater;

    public InventoryUIController() => showLater = ShowLater;

    private void ShowLater()
    {
        pendingShow = null;
        Show();
    }
}
