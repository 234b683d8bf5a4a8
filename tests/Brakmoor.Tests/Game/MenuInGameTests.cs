/*
 * Plays the booted game's menu from the outside and checks pages, locks, badges, music and the
 * hero's figure. Most tests step a few frames to let the menu settle, tap controls by object name
 * or call the menu directly, then read the scene's own objects. Time moves only when a test
 * advances the host, so waits are exact. Some tests also raise or listen to the static level
 * events, which are not tied to one game object.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Shell;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Game;

public class MenuInGameTests
{
    /// <summary>
    /// Fails unless the named object is active, then taps the screen at the centre of its rectangle
    /// instead of calling a handler. The object need not be interactable, so a locked tab can be
    /// tapped as well.
    /// </summary>
    private static void Tap(BootedGame game, string name)
    {
        var target = GameObject.Find(name);
        Assert.True(target is not null && target.ActiveInHierarchy, $"{name} shows");
        game.host.Tap(((RectTransform)target!.Transform).ScreenRect.Center);
    }

    /// <summary>
    /// Gives the first active page, or -1 when none is, so a comparison with a page constant also
    /// fails on a menu with no page open.
    /// </summary>
    private static int ActivePage(MenuNavigatorUI menu) => Array.FindIndex(menu.pages, p => p!.ActiveSelf);

    /// <summary>
    /// The quotes around the name make it match a whole JSON string: "StatsChosen" is not found
    /// inside a longer name.
    /// </summary>
    private static int Count(JsonLinesAnalytics analytics, string name) => analytics.RecentLines.Count(l => l.Contains('"' + name + '"', StringComparison.Ordinal));

    [Fact]
    public void Each_tab_opens_its_page_with_the_counters_its_events_and_first_views_sent_once()
    {
        using var game = new BootedGame();
        var analytics = new JsonLinesAnalytics();
        // Put in after the boot, so this recorder holds only what is sent from here on, the three
        // frames stepped below included.
        Analytics.Service = analytics;
        analytics.Initialize();
        var menu = game.scene.Menu!.Menu;
        var holder = game.scene.Economy!.Holder.currencyHolder!;
        game.host.Step(3);
        Assert.Equal(MenuNavigatorUI.ChaptersPage, ActivePage(menu));
        // The wallet shows on every page, the chapter page among them.
        Assert.True(holder.ActiveSelf);

        Tap(game, "MenuTab_Stats");
        Assert.Equal(MenuNavigatorUI.StatsPage, ActivePage(menu));
        Assert.True(game.scene.Economy.StatsPage!.panel!.ActiveInHierarchy);
        Assert.True(holder.ActiveSelf);
        Tap(game, "MenuTab_Gear");
        Assert.Equal(MenuNavigatorUI.GearPage, ActivePage(menu));
        // The page's own open flag is not enough: the object holding it must be active too, or it
        // would be open but unseen.
        Assert.True(game.scene.Loot!.GearPage.IsOpen && game.scene.Loot.GearPage.Transform.Parent!.GameObject.ActiveInHierarchy);
        Tap(game, "MenuTab_Chapters");
        Assert.True(holder.ActiveSelf);
        Assert.True(GameObject.Find(Brakmoor.Run.LevelRunSceneBuilder.PlayButtonName)!.ActiveInHierarchy);
        Tap(game, "MenuTab_Stats");
        Tap(game, "MenuTab_Chapters");
        game.host.Step(2);

        // Stats was tapped twice and gear once; each tap counts as a choice, even on a page seen
        // before.
        Assert.Equal(2, Count(analytics, "StatsChosen"));
        Assert.Equal(1, Count(analytics, "GearChosen"));
        // First views: once each, and the start page shown at boot counted nothing.
        Assert.Equal(1, analytics.RecentLines.Count(l => l.Contains("StatsTab", StringComparison.Ordinal)));
        // These two counts look for the bare text without quotes, so a longer name containing it
        // counts as well.
        Assert.Equal(2, analytics.RecentLines.Count(l => l.Contains("ChestTab", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_village_and_challenges_tabs_stay_locked_below_their_levels_and_show_the_level()
    {
        using var game = new BootedGame();
        game.host.Step(3);
        var menu = game.scene.Menu!.Menu;
        Assert.False(menu.villageToggle!.Interactable);
        Assert.False(menu.challengesToggle!.Interactable);
        Assert.True(menu.villageToggleLockUI!.iconLocked!.ActiveSelf);
        Assert.Equal("lv. 5", menu.villageToggleLockUI.requiredLevelText!.Text);

        // The tap lands on a visible but locked tab, and the chapter page must stay open.
        Tap(game, "MenuTab_Village");
        Assert.Equal(MenuNavigatorUI.ChaptersPage, ActivePage(menu));
    }

    [Fact]
    public void A_won_level_lights_the_village_badge_until_the_village_page_is_opened()
    {
        var store = new MemoryKeyValueStore();
        // Counted from zero, 5 is the sixth level, past the level 5 shown on the village lock.
        store.SetInt(Brakmoor.Core.SaveLoad.CURRENT_LEVEL_KEY, 5);
        using var game = new BootedGame(store: store);
        game.host.Step(3);
        var menu = game.scene.Menu!.Menu;
        Assert.True(menu.villageToggle!.Interactable);
        // Dark beforehand, so the light seen next can only come from the won level.
        Assert.False(menu.villageAttentionIcon!.ActiveSelf);

        // The event is raised directly, which spares playing a level; no frame is stepped before
        // the badge is read.
        LevelBus.RaiseLevelCompleted(true);
        Assert.True(menu.villageAttentionIcon.ActiveSelf);
        // The level-complete panel covers the bar now; its collect returns to the menu.
        menu.OpenPage(MenuNavigatorUI.VillagePage);
        Assert.Equal(MenuNavigatorUI.VillagePage, ActivePage(menu));
        Assert.False(menu.villageAttentionIcon.ActiveSelf);
        menu.OpenPage(MenuNavigatorUI.ChaptersPage);
        // Away from the village it lights again only for a building the won level's gold now pays.
        Assert.Equal(menu.CanAffordAnyBuilding(), menu.villageAttentionIcon.ActiveSelf);
    }

    [Fact]
    public void The_chapters_badge_lights_by_itself_when_a_chest_wait_ends_and_the_gear_badge_stays_dark()
    {
        using var game = new BootedGame();
        game.host.Step(3);
        var menu = game.scene.Menu!.Menu;
        var chests = game.scene.Chests!.Manager;
        // Seen from the gear page, since on the chapter page the slots show the chest themselves.
        Tap(game, "MenuTab_Gear");
        // Ads are not open at level 1: a chest is ready at once, and the badge follows within a second.
        menu.chestManager = null;
        // The menu has no chest manager while the chest is added, so it cannot look at the chests
        // at that moment. With the manager back, the badge is still dark, and what lights it next
        // is the menu's own timed check.
        Assert.True(chests.AddChest(game.scene.Chapters!.GetCurrentLevel()!.completionChestConfig));
        menu.chestManager = chests;
        Assert.False(menu.chaptersAttentionIcon!.ActiveSelf);
        // A tenth of a second more than the interval, so that one check surely falls within the
        // wait.
        game.host.AdvanceRealSeconds(MenuNavigatorUI.ChestCheckSeconds + 0.1f);
        Assert.True(menu.chaptersAttentionIcon.ActiveSelf);
        Assert.False(menu.gearAttentionIcon!.ActiveSelf);
        Tap(game, "MenuTab_Chapters");
        Assert.False(menu.chaptersAttentionIcon.ActiveSelf);
    }

    // Developer mode adds the fight key, which listens to every fight's end.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_started_from_the_chapter_page_hides_the_menu_and_returns_to_it_at_its_end(bool devMode)
    {
        // Twenty times the health lets the hero outlast the level, and the fixed seed keeps the
        // run the same each time.
        using var game = new BootedGame(devMode: devMode, seed: 11, tweak: c => c.Player.baseStats.health *= 20f);
        game.host.Step(3);
        var menu = game.scene.Menu!;
        var view = menu.Chapters!.chapterView!;
        Assert.Equal("PLAY LEVEL 1", menu.Chapters.enterLevelButtonText!.Text);
        bool finished = false;
        // Subscribed before play begins; the flag stays set once the event has come, however many
        // frames later it is read.
        LevelBus.OnLevelFinished += () => finished = true;

        Tap(game, LevelRunSceneBuilder.PlayButtonName);
        Assert.False(view.ActiveSelf);
        Assert.False(menu.NavigationBar.ActiveSelf);
        var complete = game.scene.RunEnd!.Complete;
        bool MenuShowsMidLevel() => view.ActiveSelf || menu.NavigationBar.ActiveSelf;
        bool menuSeen = false;
        // The condition doubles as a probe: each time it is asked, it also notes whether the menu
        // shows. The |= keeps a single sighting, so a menu that flashes up and hides again still
        // fails the test.
        Assert.True(ItemPanelPlayer.PlayUntil(game.host, game.scene.Loot!.Panel, () =>
        {
            menuSeen |= MenuShowsMidLevel();
            return complete.IsVisible;
        }, 600f), "the level is won");
        Assert.False(menuSeen, "the chapter page or the tab bar showed during the level");
        game.host.AdvanceGameSeconds(2f);
        // Two seconds on, the menu must still be hidden: the finished level waits for Collect.
        Assert.False(MenuShowsMidLevel());
        Tap(game, "Collect Button");
        // The return takes some time after the tap, so the test waits for the event before it
        // looks at the menu.
        Assert.True(game.host.RunUntil(() => finished, 20f), "the collect returns to the menu");
        game.host.Step(2);

        Assert.True(view.ActiveSelf);
        Assert.True(menu.NavigationBar.ActiveSelf);
        Assert.Equal("PLAY LEVEL 2", menu.Chapters.enterLevelButtonText.Text);
        Assert.Equal("10%", menu.Chapters.chapterProgressText!.Text);
        Assert.Equal(MenuNavigatorUI.ChaptersPage, ActivePage(menu.Menu));
        // The lobby's source and the other music source are separate, so both are checked: one
        // must start and the other stop.
        Assert.True(game.scene.Sounds!.lobbyMusicSource!.IsPlaying);
        Assert.False(game.scene.Sounds.MusicSource!.IsPlaying);
    }

    [Fact]
    public void The_game_boots_through_the_loading_screen_into_the_menu()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(LoadingScreen.TUTORIAL_SAVE_KEY, 2);
        using var game = new BootedGame(store: store, throughLoading: true);
        var menu = game.scene.Menu!;
        // One second in, loading must still show; at 2.2 seconds in all, the menu must have taken
        // over. The switch may fall anywhere between the two.
        game.host.AdvanceGameSeconds(1f);
        Assert.False(menu.Root.ActiveSelf);
        Assert.True(menu.Loading.loadingPanel!.ActiveSelf);
        game.host.AdvanceGameSeconds(1.2f);
        Assert.True(menu.Root.ActiveSelf);
        Assert.False(menu.Loading.loadingPanel.ActiveSelf);
        Assert.Equal("PLAY LEVEL 1", menu.Chapters!.enterLevelButtonText!.Text);
        Assert.Equal(60, Application.TargetFrameRate);
    }
    [Fact]
    public void On_the_chapter_page_the_hero_shows_whole_beside_the_page_and_his_bar_waits_for_the_road()
    {
        using var game = new BootedGame();
        game.host.Step(3);
        var heroBar = game.scene.Battle!.PlayerBar.GetComponent<CanvasGroup>()!;
        // The bar is hidden by its group's alpha, not by switching it off, so the same component
        // can be read again on the road.
        Assert.Equal(0f, heroBar.Alpha);

        // The hero's box on the screen: from the top of his head (the head bone sits low in it) to his feet, as wide as half his height.
        var camera = Brakmoor.Platform.Rendering.Camera.Main!;
        // The search takes in inactive objects too, and First throws if no bone has that name.
        var head = game.scene.Hero.GetComponentsInChildren<Transform>(true).First(t => t.GameObject.Name == "Head");
        var top = camera.WorldToScreenPoint(head.Position);
        var feet = camera.WorldToScreenPoint(game.scene.Hero.Transform.Position);
        // Screen y grows downwards, so the feet have the larger value and the height is positive.
        float height = feet.Y - top.Y;
        // Guards the checks below: a tiny or misplaced hero would overlap nothing and let them
        // pass.
        Assert.True(height > 200f, $"the hero stands {height} px tall");
        // With a height of 200 the box is 100 wide, centred on the head, starts 90 above the head
        // bone and is 290 tall, so it ends at the feet: 290 - 90 = 200.
        var hero = new Rect(top.X - height / 4f, top.Y - height * 0.45f, height / 2f, height * 1.45f);
        foreach (var name in new[] { "Chapter Card", ChapterPageBuilder.StripName, "Chapter Progress", "Chapter Progress Text", "Chest Band", LevelRunSceneBuilder.PlayButtonName })
        {
            var part = ((RectTransform)GameObject.Find(name)!.Transform).ScreenRect;
            Assert.False(part.Overlaps(hero), $"{name} {part} covers the hero {hero}");
        }

        Tap(game, LevelRunSceneBuilder.PlayButtonName);
        game.host.Step(2);
        Assert.Equal(1f, heroBar.Alpha);
    }
}

/// <summary>The dressed hero of the gear and village pages: shown there only, dressed in what is worn as it shows.</summary>
public sealed class DressedHeroInGameTests
{
    [Fact]
    public void The_figure_shows_on_the_gear_and_village_pages_only_and_catches_up_with_a_set_changed_while_away()
    {
        using var game = new BootedGame();
        var menu = game.scene.Menu!.Menu;
        var figure = menu.dressedPlayer!;
        var equipment = game.scene.Loot!.Equipment;
        game.host.Step(3);
        Assert.False(figure.ActiveSelf);

        menu.OpenPage(MenuNavigatorUI.GearPage);
        game.host.Step();
        Assert.True(figure.ActiveInHierarchy);
        menu.OpenPage(MenuNavigatorUI.StatsPage);
        Assert.False(figure.ActiveSelf);
        // In a new game the village tab is locked, so a tap would not open this page; the direct
        // call does.
        menu.ShowVillagePage();
        Assert.True(figure.ActiveSelf);
        menu.OpenPage(MenuNavigatorUI.ChaptersPage);
        Assert.False(figure.ActiveSelf);

        // A new helm put on while the figure is away.
        var worn = equipment.GetEquippedItem(Brakmoor.Core.EquipmentSlot.Helm)?.ItemData;
        // The helm must differ from the worn one, or nothing would change, and must have a dressed
        // sprite to look for. With an empty slot worn is null and any helm with a sprite will do.
        var helm = game.content.Items.items.First(i => i.equipmentSlot == Brakmoor.Core.EquipmentSlot.Helm && i != worn && i.dressedSprite.Length > 0);
        equipment.EquipItem(new Brakmoor.Core.ItemEntity(helm, 1, Brakmoor.Core.ItemBalanceTable.CreateDefault()));
        menu.OpenPage(MenuNavigatorUI.GearPage);
        game.host.Step();

        // The figure was hidden when the helm was put on, so this sprite shows that it dressed
        // again on being shown.
        Assert.Equal(helm.dressedSprite, menu.clothingManager!.headWear.renderers[0]!.Sprite?.Name);
        var pipeline = Brakmoor.Platform.Hosting.GameHost.Current!.GetSystem<Brakmoor.Platform.Rendering.RenderPipeline>()!;
        var rig = figure.GetComponent<RigImage>()!.Rig!;
        // Goes through each renderer the pipeline drew and fails if one sits under the figure's
        // rig, which would put the hero in the world as well as on the page.
        for (int i = 0; i < pipeline.RendererCount; i++)
            Assert.False(pipeline.GetDrawnRenderer(i).Transform.IsChildOf(rig), "the world's camera leaves the figure to its page");
        var area = ((RectTransform)figure.Transform).ScreenRect;
        // The sprite's name alone would not prove enough: the drawn command must also lie within
        // the figure's rectangle, by both points tested.
        Assert.Contains(pipeline.DrawList.Commands.ToArray(), c => c.Sprite?.Name == helm.dressedSprite && area.Contains(c.P0) && area.Contains(c.P2));
    }
}
