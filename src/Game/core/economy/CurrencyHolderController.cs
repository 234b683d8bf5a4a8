using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>Shows the currency counters during a level and back on every menu page, the chapters page among them, where the chests and PLAY are priced in the same gold.</summary>
public sealed class CurrencyHolderController : Component
{
    public GameObject? currencyHolder;


    protected override void Awake()
    {
        LevelBus.LevelStart += Show;
        UndoOnDestroy(() => LevelBus.LevelStart -= Show);
        LevelBus.LevelCompleted += OnLevelCompleted;
        UndoOnDestroy(() => LevelBus.LevelCompleted -= OnLevelCompleted);
        LevelBus.LevelLost += ReturnToMenu;
        UndoOnDestroy(() => LevelBus.LevelLost -= ReturnToMenu);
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

    private void ReturnToMenu() => Show();
}
