/*
 * Boots the game for each test, sends Escape through the host's key input and reads what is left
 * open: panels, menu page and pause. One theory takes four panels in turn through a table that
 * pairs an opening action with a check of whether the panel shows. The two facts follow longer
 * runs of presses, over the reset question and from a menu page out to the road. State is checked
 * after each press, because what Escape does depends on what the press before it left open.
 */
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Game;

/// <summary>Escape as the game's back key: the topmost panel's close or cancel, then back a page, then the settings on the road.</summary>
public sealed class BackKeyInGameTests
{
    // What opens a panel, and whether it shows; Escape closes it, and the key after that has nothing to close.
    private static (Action open, Func<bool> shows) Panel(BootedGame game, string name)
    {
        var s = game.scene;
        return name switch
        {
            "settings" => (() => s.Settings!.OpenPanel(), () => s.Settings!.IsOpen),
            "stats overview" => (() => s.Economy!.ShortStats!._OpenStatsPanel(), () => s.Economy!.ShortStats!.panel!.ActiveSelf),
            "item popup" => (() => s.Loot!.Popup.Show(s.Items!.GetItemByFilter(null)), () => s.Loot!.Popup.IsOpen),
            "name field" => (() =>
            {
                // From the gear page, where its edit button is.
                s.Menu!.Menu.OpenPage(MenuNavigatorUI.GearPage);
                // The page gets a frame to open before the edit button's handler is called
                // directly, without the pointer.
                game.host.Step();
                Name(game).OnEditNameButtonClicked();
            }, () => Name(game).IsChangeNameUIOpen),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Single fails unless exactly one GearTabUI is found, so the handler and the check can't act
    /// on two different ones.
    /// </summary>
    private static GearTabUI Name(BootedGame game) => EngineObject.FindObjectsOfType<GearTabUI>(true).Single();

    [Theory]
    [InlineData("settings")]
    [InlineData("stats overview")]
    [InlineData("item popup")]
    [InlineData("name field")]
    public void Escape_closes_the_panel_that_shows_a_close_or_cancel(string name)
    {
        using var game = new BootedGame();
        game.host.Step(3);
        var (open, shows) = Panel(game, name);
        open();
        game.host.Step();
        // Checked before the key, so that the false after it proves a close and not a panel that
        // never opened.
        Assert.True(shows());

        game.host.PressKey(Key.Escape);

        Assert.False(shows());
        // For the panels other than the settings, this shows that the press which closed them did
        // not also open the settings.
        Assert.False(game.scene.Settings!.IsOpen);
        Assert.False(game.scene.Services!.Pauses.IsPaused);
    }

    [Fact]
    public void Over_the_settings_the_reset_question_goes_first_then_the_settings()
    {
        using var game = new BootedGame();
        game.host.Step(3);
        var settings = game.scene.Settings!;
        settings.OpenPanel();
        settings.Restart();
        game.host.Step();

        game.host.PressKey(Key.Escape);
        Assert.False(settings.resetUI!.ActiveSelf);
        // One press takes one layer: the settings still stand once the question is gone.
        Assert.True(settings.IsOpen);

        game.host.PressKey(Key.Escape);
        Assert.False(settings.IsOpen);
    }

    [Fact]
    public void From_a_menu_page_Escape_goes_back_to_the_chapter_page_and_on_the_road_opens_the_settings_which_pause()
    {
        using var game = new BootedGame();
        game.host.Step(3);
        var menu = game.scene.Menu!.Menu;
        menu.OpenPage(MenuNavigatorUI.StatsPage);
        game.host.Step();

        game.host.PressKey(Key.Escape);
        Assert.Equal(MenuNavigatorUI.ChaptersPage, menu.currentPageIndex);
        // On the chapter page there is nothing to go back to.
        game.host.PressKey(Key.Escape);
        Assert.Equal(MenuNavigatorUI.ChaptersPage, menu.currentPageIndex);
        Assert.False(game.scene.Settings!.IsOpen);

        var play = GameObject.Find(Brakmoor.Run.LevelRunSceneBuilder.PlayButtonName)!;
        game.host.Tap(((Brakmoor.Platform.UI.RectTransform)play.Transform).ScreenRect.Center);
        game.host.Step(5);
        // The hidden bar shows that the tap has left the menu, where the same key had opened
        // nothing.
        Assert.False(game.scene.Menu.NavigationBar.ActiveInHierarchy);
        game.host.PressKey(Key.Escape);
        Assert.True(game.scene.Settings.IsOpen);
        Assert.True(game.scene.Services!.Pauses.IsPaused);
        game.host.PressKey(Key.Escape);
        Assert.False(game.scene.Settings.IsOpen);
        Assert.False(game.scene.Services.Pauses.IsPaused);
    }
}
