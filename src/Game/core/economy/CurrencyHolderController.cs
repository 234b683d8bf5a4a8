using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Core;

/// <summary>Shows the currency counters during a level and hides them over the menu's chapters page.</summary>
public sealed class CurrencyHolderController : Component
{
    public GameObject? currencyHolder;
    public IMenuPages? menuNavigatorUI;

    private bool listening;

    protected override void Awake()
    {
        LevelController.LevelStart += Show;
        UndoOnDestroy(() => LevelController.LevelStart -= Show);
        LevelController.LevelCompleted += OnLevelCompleted;
        UndoOnDestroy(() => LevelController.LevelCompleted -= OnLevelCompleted);
        LevelController.LevelLost += ReturnToMenu;
        UndoOnDestroy(() => LevelController.LevelLost -= ReturnToMenu);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
    }

    public void Show()
    {
        if (currencyHolder is not null) currencyHolder.SetActive(true);
    }

    public void Hide()
    {
        if (currencyHolder is not null) currencyHolder.SetActive(false);
    }

    private void OnLevelCompleted(bool showReward) => ReturnToMenu();

    private void ReturnToMenu()
    {
        if (menuNavigatorUI is not null && menuNavigatorUI.IsOnChaptersTab()) Hide();
        else Show();
    }
}
