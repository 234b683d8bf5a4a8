using Brakmoor.Battle;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Shell;

/// <summary>
/// Keeps the hero's health bar off the menu's pages: it belongs to the road and its fights, and on the chapter
/// page it would lie on the chapter card. It lives on the pages' holder, which a level hides; a fight started
/// over the menu (a developer fight) shows the bar for its length. The bar is faded out rather than switched
/// off, so that it goes on following the hero's health unseen.
/// </summary>
public sealed class MenuHidesHeroBar : Component
{
    public CanvasGroup? heroBar;
    public BattleController? battle;
    // Made once (a copy makes its own): the bar listens again each time the menu shows.
    private Action<GameObject?>? showBar;
    private Action<bool>? hideBar;

    protected override void OnEnable()
    {
        if (battle)
        {
            battle!.OnBattleStarted += showBar ??= ShowBar;
            UndoOnDisable(battle, showBar, static (b, h) => b.OnBattleStarted -= h);
            battle.OnBattleEnded += hideBar ??= HideBar;
            UndoOnDisable(battle, hideBar, static (b, h) => b.OnBattleEnded -= h);
        }
        Show(battle && battle!.IsBattleActive());
    }

    protected override void OnDisable()
    {
        Show(true);
    }

    private void ShowBar(GameObject? opponent) => Show(true);

    private void HideBar(bool playerWon) => Show(false);

    // The bar may be gone first when the scene is torn down.
    private void Show(bool shown)
    {
        if (heroBar) heroBar!.Alpha = shown ? 1f : 0f;
    }
}
