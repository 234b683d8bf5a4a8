using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>
/// Developer mode only: opens, once the menu stands, the challenges page with its leaderboard (also while
/// the page is still locked), or the gear page's name panel with a name typed into it, so they can be seen
/// and pictured.
/// </summary>
public sealed class DevMenuPeek : Component
{
    public MenuNavigatorUI? menu;
    /// <summary>The text typed into the name panel; null opens the leaderboard instead.</summary>
    public string? typedName;

    private bool done;

    public static DevMenuPeek? Open(GameHost host, MenuNavigatorUI? menu, string? typedName)
    {
        if (!host.DevMode || menu is null) return null;
        menu.StartOnPage(typedName is null ? MenuNavigatorUI.ChallengesPage : MenuNavigatorUI.GearPage);
        DevMenuPeek? peek = null;
        host.Scene.Build(() =>
        {
            peek = new GameObject(nameof(DevMenuPeek)).AddComponent<DevMenuPeek>();
            peek.menu = menu;
            peek.typedName = typedName;
        });
        return peek;
    }

    protected override void Update()
    {
        if (done || menu == null || !menu.IsActiveAndEnabled) return;
        done = true;
        if (typedName is null)
        {
            menu.ShowChallengesPage();
            return;
        }
        menu.ShowGearPage();
        if (menu.gearTabUI is not { } name) return;
        name.ShowChangeNameUI();
        name.nameInputField?.Paste(typedName);
    }
}
