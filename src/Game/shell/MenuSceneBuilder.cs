using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Shell;

/// <summary>
/// Builds the loading screen and the menu: five pages under a bottom bar of page switches with their
/// badges and locks. The gear and stats pages move in from their own builders, the chapter page holds the
/// chest slots and the play button. The menu opens when the loading screen says so.
/// </summary>
public static class MenuSceneBuilder
{
    public const string RootName = "Menu", PagesName = "Menu Pages", BarName = "Menu Bar";
    /// <summary>The bar's switches and the pages, by page index; the bot finds them by these names.</summary>
    public static readonly string[] TabNames = ["MenuTab_Gear", "MenuTab_Chapters", "MenuTab_Stats", "MenuTab_Village", "MenuTab_Challenges"];
    public static readonly string[] PageNames = ["MenuPage_Gear", "MenuPage_Chapters", "MenuPage_Stats", "MenuPage_Village", "MenuPage_Challenges"];
    private static readonly string[] Captions = ["Gear", "Chapters", "Stats", "Village", "Challenges"];
    private static readonly string[] Icons = ["Menu/Gear", "Menu/Chapters", "Menu/Stats", "Menu/Village", "Menu/Challenges"];

    public const float BarHeight = 200f;
    private const float StatsPageLift = 80f;
    /// <summary>How many of the rig's units the figure's height holds: the hero about as tall as on the road.</summary>
    private const float DressedHeroUnitsTall = 1.9f;

    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Parchment = Color.FromHex("#F4E9D8");
    private static readonly Color Dark = Color.FromHex("#1E1410F0");

    /// <summary>What the menu gathers from the other builders; any may be missing (a scene without content).</summary>
    public sealed record Inputs(Transform Canvas, string Title)
    {
        public ChaptersManager? Chapters { get; init; }
        public WeatherManager? Weather { get; init; }
        public LevelRunParts? LevelRun { get; init; }
        public EconomyParts? Economy { get; init; }
        public GearPage? Gear { get; init; }
        public ChestSceneParts? Chests { get; init; }
        public FeaturesActivationManager? Gates { get; init; }
        public BattleSceneParts? Battle { get; init; }
        /// <summary>A rig of the hero dressed by its own clothing, shown on the gear and village pages.</summary>
        public GameObject? DressedHero { get; init; }
        /// <summary>The challenge event, whose opponents lend the leaderboard's bots their faces.</summary>
        public SublevelEvent? ChallengeEvent { get; init; }
        /// <summary>The village's buildings and events; without them the village page stays a placeholder.</summary>
        public VillageContent? Village { get; init; }
        public ChallengeSceneParts? Challenges { get; init; }
        /// <summary>Before the first frame: no bar to wait for, the menu opens at once.</summary>
        public bool StartAtMenu { get; init; }
    }

    public static MenuParts Build(Inputs inputs)
    {
        var frameRate = new GameObject(nameof(FrameRateManager)).AddComponent<FrameRateManager>();
        var loading = LoadingScreenBuilder.Build(inputs.Title);
        loading.startAtMenu = inputs.StartAtMenu;

        var root = Fill(inputs.Canvas, RootName);
        // Under the item panels and the chest reveal, which open over the menu's pages.
        if (inputs.Gear != null) root.SetSiblingIndex(inputs.Gear.Transform.GetSiblingIndex());
        var menu = root.GameObject.AddComponent<MenuNavigatorUI>();
        var pagesRoot = Fill(root, PagesName);
        var pages = new RectTransform[PageNames.Length];
        for (int i = 0; i < pages.Length; i++) pages[i] = Fill(pagesRoot, PageNames[i]);
        menu.pages = Array.ConvertAll(pages, p => (GameObject?)p.GameObject);

        var bar = BuildBar(root, menu);
        ChapterSlider? slider = null;
        // A scene without content has no chapters to show.
        if (inputs.Chapters != null)
        {
            // The slider lives on the menu's root: it stays awake while a level hides the pages, to hear the return.
            slider = ChapterPageBuilder.Build(root.GameObject, pages[MenuNavigatorUI.ChaptersPage], inputs.Chapters, inputs.Weather, inputs.LevelRun?.PlayButton, out var chestBand);
            slider.menuNavigation = bar;
            menu.chapterSlider = slider;
            if (inputs.LevelRun is { } run)
            {
                run.Level.chapterSlider = slider;
                // Over the menu: in the graph view it is the level's screen between nodes.
                LevelNavigationUIBuilder.Build(inputs.Canvas, run.Level, inputs.Chapters);
            }
            if (inputs.Chests is { } chests) PlaceChestSlots(chests, chestBand, menu);
        }
        if (inputs.Gear != null) menu.gearTabUI = PlaceGearPage(inputs.Gear, pages[MenuNavigatorUI.GearPage], inputs.Canvas);
        if (inputs.DressedHero != null) PlaceDressedHero(inputs.DressedHero, pagesRoot, menu);
        if (inputs.Economy is { } economy) PlaceStatsPage(economy, menu, bar, pages[MenuNavigatorUI.StatsPage]);
        VillageSceneParts? village = null;
        if (inputs.Village is { } villageContent)
        {
            // The event's card and results lie over the bar: the choice is made before the page is left.
            village = VillageSceneBuilder.Build(new VillageSceneBuilder.Inputs(pages[MenuNavigatorUI.VillagePage], root, villageContent)
            {
                Wallet = inputs.Economy?.Wallet,
                CoinTarget = inputs.Economy?.Hud.defaultCoinTarget,
                AdButton = static (parent, name, caption, placement, anchor, position, size) => RewardedAdButtonBuilder.Build(parent, name, caption, placement, anchor, position, size),
            });
            village.Manager.OnBuildingBuilt += GameAnalyticsManager.TrackBuildingBuilt;
            menu.villageManager = village.Manager;
            menu.villageScrollManager = village.Scroll;
            menu.villageFigurePlace = village.HeroPlace;
            // On the tab's icon, which the padlock hides: no "!" on a village not yet open.
            village.Events.attentionIcon = EventBadge(menu.villageToggleLockUI?.iconHolder?.Transform ?? menu.villageToggle!.Transform);
        }
        else PlaceholderPage(pages[MenuNavigatorUI.VillagePage], "Village", "The village waits beyond the moor.");
        menu.leaderboard = ChallengesPage(pages[MenuNavigatorUI.ChallengesPage], inputs.ChallengeEvent);
        if (inputs.Challenges is { } challenges) PlaceChallengesPage(challenges, menu, pages[MenuNavigatorUI.ChallengesPage], menu.leaderboard);
        if (inputs.Gates != null) inputs.Gates.menuNavigatorUI = menu;

        menu.connectionStatus = ConnectionIndicator(pagesRoot);
        var others = root.GameObject.AddComponent<OtherButtonsVisibilityController>();
        others.otherButtonsHolder = pagesRoot.GameObject;
        if (inputs.Battle is { } battle)
        {
            var heroBar = pagesRoot.GameObject.AddComponent<MenuHidesHeroBar>();
            heroBar.heroBar = battle.PlayerBar.GameObject.GetComponent<CanvasGroup>() ?? battle.PlayerBar.GameObject.AddComponent<CanvasGroup>();
            heroBar.battle = battle.Controller;
        }

        loading.menuToActivate = root.GameObject;
        // A developer start or a test begins in the menu; otherwise the loading screen opens it.
        if (inputs.StartAtMenu) loading.loadingPanel?.SetActive(false);
        else root.GameObject.SetActive(false);
        return new MenuParts(loading, frameRate, menu, root.GameObject, bar, slider) { Village = village };
    }

    private static void PlaceChestSlots(ChestSceneParts chests, RectTransform band, MenuNavigatorUI menu)
    {
        chests.Slots.Transform.SetParent(band, false);
        ((RectTransform)chests.Slots.Transform).AnchoredPosition = Vector2.Zero;
        chests.Slots.SetActive(true);
        chests.Manager.menuNavigatorUI = menu;
    }

    private static GameObject BuildBar(RectTransform root, MenuNavigatorUI menu)
    {
        var bar = Band(root, BarName, Vector2.Zero, new Vector2(1f, 0f));
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.SizeDelta = new Vector2(0f, BarHeight);
        Image(bar, "UI/White", Dark);
        var group = bar.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[TabNames.Length];
        var badges = new GameObject[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            var tab = Band(bar, TabNames[i], new Vector2(i / 5f, 0f), new Vector2((i + 1) / 5f, 1f));
            var back = Image(tab, "UI/White", new Color(1f, 1f, 1f, 0f));
            var selected = Image(Anchored(tab, "Selected", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 190f)), "UI/Panel", Color.FromHex("#F1BF3755"), sliced: true);
            selected.RaycastTarget = false;
            var icon = Anchored(tab, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(96f, 96f));
            Image(icon, Icons[i], Parchment).RaycastTarget = false;
            Label(Anchored(tab, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(210f, 50f)), Captions[i], 34f, Parchment);
            var badge = Anchored(tab, "Badge", new Vector2(0.5f, 0.5f), new Vector2(50f, 62f), new Vector2(40f, 40f));
            Image(badge, "UI/Circle", Color.FromHex("#E0453A")).RaycastTarget = false;
            badge.GameObject.SetActive(false);
            badges[i] = badge.GameObject;
            var toggle = tab.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = back;
            toggle.Graphic = selected;
            toggle.SetIsOnWithoutNotify(i == MenuNavigatorUI.ChaptersPage);
            toggle.Group = group;
            toggles[i] = toggle;
            if (i is MenuNavigatorUI.VillagePage or MenuNavigatorUI.ChallengesPage)
            {
                var lockUI = LockOverlay(tab, toggle, icon.GameObject, i == MenuNavigatorUI.VillagePage ? FeatureType.Village : FeatureType.Leaderboard);
                if (i == MenuNavigatorUI.VillagePage) menu.villageToggleLockUI = lockUI;
                else menu.challengesToggleLockUI = lockUI;
            }
        }
        menu.gearToggle = toggles[0]; menu.chaptersToggle = toggles[1]; menu.statsToggle = toggles[2];
        menu.villageToggle = toggles[3]; menu.challengesToggle = toggles[4];
        menu.gearAttentionIcon = badges[0]; menu.chaptersAttentionIcon = badges[1]; menu.statsAttentionIcon = badges[2];
        menu.villageAttentionIcon = badges[3]; menu.challengesAttentionIcon = badges[4];
        return bar.GameObject;
    }

    private static FeatureToggleLockUI LockOverlay(RectTransform tab, Toggle toggle, GameObject icon, FeatureType feature)
    {
        var lockUI = tab.GameObject.AddComponent<FeatureToggleLockUI>();
        lockUI.toggle = toggle;
        lockUI.featureType = feature;
        lockUI.iconHolder = icon;
        var locked = Anchored(tab, "Locked", new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(80f, 80f));
        Image(locked, "UI/Lock", Color.FromHex("#9A8F84")).RaycastTarget = false;
        lockUI.iconLocked = locked.GameObject;
        lockUI.requiredLevelText = Label(Anchored(tab, "Required Level", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(210f, 40f)), "", 28f, Gold);
        return lockUI;
    }

    /// <summary>Over the pages, between the gear page's slot columns; the menu shows it on the pages it belongs to.</summary>
    private static void PlaceDressedHero(GameObject rig, RectTransform pagesRoot, MenuNavigatorUI menu)
    {
        var figure = Anchored(pagesRoot, "Dressed Hero", new Vector2(0.5f, 1f), GearPageBuilder.FigureTop, GearPageBuilder.FigureSize);
        var image = figure.GameObject.AddComponent<RigImage>();
        image.Rig = rig.Transform;
        image.UnitsTall = DressedHeroUnitsTall;
        image.Origin = new Vector2(0.5f, 0.04f);
        rig.Transform.SetParent(figure, false);
        menu.dressedPlayer = figure.GameObject;
        menu.clothingManager = rig.GetComponent<ClothingManager>();
        figure.GameObject.SetActive(false);
    }

    // The page lies inside the menu's gear page, always open there: the bar takes it away. The player's name sits low on it.
    private static GearTabUI? PlaceGearPage(GearPage gear, RectTransform page, Transform canvas)
    {
        gear.Transform.SetParent(page, false);
        gear.closeButton?.GameObject.SetActive(false);
        gear.Open();
        return gear.page?.Transform is RectTransform gearPage ? PlayerNameBuilder.Build(gearPage, canvas) : null;
    }

    // The leaderboard fills the page under its title; it is filled each time the page opens.
    private static LeaderboardManager ChallengesPage(RectTransform page, SublevelEvent? challengeEvent)
    {
        Image(page, "UI/White", Color.FromHex("#231811"));
        Label(Anchored(page, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(900f, 130f)), "Challenges", 96f, Gold);
        var area = Band(page, "Board", Vector2.Zero, Vector2.One);
        // Inset: clear of the title above and the bar below.
        const float top = 290f, bottom = BarHeight + 40f;
        area.SizeDelta = new Vector2(-120f, -(top + bottom));
        area.AnchoredPosition = new Vector2(0f, (bottom - top) / 2f);
        var board = LeaderboardBuilder.Build(area, challengeEvent);
        // The sign-in manager outlives the scene, so it is asked for at each opening.
        board.signIn = static () => PlayGamesManager.instance;
        return board;
    }

    // Beside the settings button: shown only while no network is reachable.
    private static ConnectionStatusUI ConnectionIndicator(RectTransform pagesRoot)
    {
        var holder = Anchored(pagesRoot, "Connection Status", new Vector2(1f, 1f), new Vector2(-164f, -40f), new Vector2(96f, 96f));
        var status = holder.GameObject.AddComponent<ConnectionStatusUI>();
        var icon = Fill(holder, "Offline Icon");
        Image(icon, "UI/Offline", Color.White).RaycastTarget = false;
        icon.GameObject.SetActive(false);
        status.loadingIcon = icon.GameObject;
        return status;
    }

    private static void PlaceStatsPage(EconomyParts economy, MenuNavigatorUI menu, GameObject bar, RectTransform page)
    {
        menu.currencyHolderController = economy.Holder;
        if (economy.StatsPage is not { } stats) return;
        stats.Transform.SetParent(page, false);
        // Its foot (the upgrade button) clears the bar.
        var rt = (RectTransform)stats.Transform;
        rt.SizeDelta = new Vector2(0f, -StatsPageLift);
        rt.AnchoredPosition = new Vector2(0f, StatsPageLift / 2f);
        stats.menuNavigatorUI = menu;
        stats.menuNavigation = bar;
        menu.fullStatsPanel = stats;
    }

    // A gold "!" on the village's tab icon while an event waits for its choice, across from the red badge.
    private static GameObject EventBadge(Transform icon)
    {
        var badge = Anchored(icon, "Event Badge", new Vector2(0.5f, 0.5f), new Vector2(-50f, 40f), new Vector2(44f, 44f));
        Image(badge, "UI/Circle", Gold).RaycastTarget = false;
        Label(Fill(badge, "Mark"), "!", 34f, Color.FromHex("#2B1D14")).RaycastTarget = false;
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    // The page clears the bar at its foot; its own object is what a challenge hides and the results show again.
    private static void PlaceChallengesPage(ChallengeSceneParts challenges, MenuNavigatorUI menu, RectTransform page, LeaderboardManager board)
    {
        var root = challenges.PageRoot;
        root.SetParent(page, false);
        root.SizeDelta = new Vector2(0f, -BarHeight);
        root.AnchoredPosition = new Vector2(0f, BarHeight / 2f);
        menu.challengesPage = challenges.Page;
        ChallengeSceneBuilder.JoinLeaderboard(challenges, board);
    }

    private static void PlaceholderPage(RectTransform page, string title, string text)
    {
        Image(page, "UI/White", Color.FromHex("#231811E6"));
        Label(Anchored(page, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(900f, 130f)), title, 96f, Gold);
        Label(Anchored(page, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(900f, 200f)), text, 52f, Parchment);
    }
}
