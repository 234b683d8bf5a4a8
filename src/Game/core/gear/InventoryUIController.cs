using System.Collections;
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
        pendingShow = StartRoutine(ShowLater());
    }

    private void OnLevelCompleted(bool showReward) => OnLevelEnded();

    private void OnLevelEnded()
    {
        StopRoutine(pendingShow);
        pendingShow = null;
        Hide();
    }

    private IEnumerator ShowLater()
    {
        yield return Wait.Seconds(showDelay);
        pendingShow = null;
        Show();
    }
}
