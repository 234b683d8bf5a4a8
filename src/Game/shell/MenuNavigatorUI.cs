using System.Numerics;
using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Shell;

/// <summary>
/// The menu: a bottom bar of five page switches (gear, chapters, stats, village, challenges) with their
/// badges and the locks of the village and challenges pages. The chapters page is the start page.
/// </summary>
public sealed class MenuNavigatorUI : Component, IFeatureLockMenu, IAttentionBadges
{
    public const int GearPage = 0, ChaptersPage = 1, StatsPage = 2, VillagePage = 3, ChallengesPage = 4;

    /// <summary>How often the badges look whether a chest's wait has ended.</summary>
    public const float ChestCheckSeconds = 1f;

    public Toggle? gearToggle;
    public Toggle? chaptersToggle;
    public Toggle? statsToggle;
    public Toggle? villageToggle;
    public Toggle? challengesToggle;
    public FeatureToggleLockUI? villageToggleLockUI;
    public FeatureToggleLockUI? challengesToggleLockUI;
    public GameObject? statsAttentionIcon;
    public GameObject? gearAttentionIcon;
    public GameObject? chaptersAttentionIcon;
    public GameObject? villageAttentionIcon;
    public GameObject? challengesAttentionIcon;
    public GameObject?[] pages = [];
    public LeaderboardManager? leaderboard;
    public GearTabUI? gearTabUI;
    public ConnectionStatusUI? connectionStatus;
    public CurrencyHolderController? currencyHolderController;
    public FullStatsPanel? fullStatsPanel;
    public ChapterSlider? chapterSlider;
    /// <summary>The dressed hero figure of the gear and village pages, and the dressing that follows the worn set.</summary>
    public GameObject? dressedPlayer;
    /// <summary>Where the figure stands in the village picture, scrolling with it; elsewhere it stands where it was built.</summary>
    public RectTransform? villageFigurePlace;
    private (Transform? Parent, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)? figureHome;
    public ClothingManager? clothingManager;
    public int currentPageIndex = ChaptersPage;
    public bool challengesAttentionDismissed;
    public bool villageAttentionAfterBattle;
    public ChestManager? chestManager;
    public PVPUIManager? challengesPage;
    public Economic? economic;
    public VillageScrollManager? villageScrollManager;
    public VillageManager? villageManager;

    private readonly WaitForSecondsRealtime chestCheck = new(ChestCheckSeconds);
    private readonly WaitForSeconds lockRefreshWait = new(0.01f);
    private bool chestsShown;

    protected override void Start()
    {
        chestManager = ChestManager.instance;
        economic = Economic.instance;
        // The chapter page's slots show their state from the menu's first frame, also with nothing saved.
        if (chestManager) chestManager!.UpdateChestUI();
        if (economic)
        {
            economic!.OnGoldChanged += OnGoldChanged;
            UndoOnDestroy(economic, s => s!.OnGoldChanged -= OnGoldChanged);
        }
        LevelBus.LevelCompleted += OnLevelCompleted;
        UndoOnDestroy(() => LevelBus.LevelCompleted -= OnLevelCompleted);
        VillageManager.BuildingStatusUpdated += UpdateAttentionIcons;
        UndoOnDestroy(() => VillageManager.BuildingStatusUpdated -= UpdateAttentionIcons);
        gearToggle?.OnValueChanged.AddListener(OnGearToggle);
        chaptersToggle?.OnValueChanged.AddListener(OnChaptersToggle);
        statsToggle?.OnValueChanged.AddListener(OnStatsToggle);
        villageToggle?.OnValueChanged.AddListener(OnVillageToggle);
        challengesToggle?.OnValueChanged.AddListener(OnChallengesToggle);
        ShowPage(currentPageIndex);
        ShowCurrencyHolder();
        if (dressedPlayer) dressedPlayer!.SetActive(currentPageIndex == GearPage);
        UpdateAttentionIcons();
        StartRoutine(RefreshLocksSoon());
        StartRoutine(WatchChests());
    }

    protected override void OnDestroy()
    {
        gearToggle?.OnValueChanged.RemoveListener(OnGearToggle);
        chaptersToggle?.OnValueChanged.RemoveListener(OnChaptersToggle);
        statsToggle?.OnValueChanged.RemoveListener(OnStatsToggle);
        villageToggle?.OnValueChanged.RemoveListener(OnVillageToggle);
        challengesToggle?.OnValueChanged.RemoveListener(OnChallengesToggle);
    }

    private void OnGearToggle(bool on) { if (on) ShowGearPage(); }
    private void OnChaptersToggle(bool on) { if (on) ShowChaptersPage(); }
    private void OnStatsToggle(bool on) { if (on) ShowStatsPage(); }
    private void OnVillageToggle(bool on) { if (on) ShowVillagePage(); }
    private void OnChallengesToggle(bool on) { if (on) ShowChallengesPage(); }

    private void OnGoldChanged(CurrencyChangedEventArgs e) => UpdateAttentionIcons();

    private IEnumerator RefreshLocksSoon()
    {
        yield return lockRefreshWait;
        UpdateFeatureLockedStates();
    }

    // A chest's wait ends with no other news: the chapters badge must light then, not at the next page switch.
    private IEnumerator WatchChests()
    {
        while (true)
        {
            yield return chestCheck;
            if (HasChestsToOpen() != chestsShown) UpdateAttentionIcons();
        }
    }

    /// <summary>Before the menu starts: the page it opens on (developer options).</summary>
    public void StartOnPage(int index)
    {
        var toggle = ToggleOf(index);
        if (!toggle) return;
        currentPageIndex = index;
        toggle!.SetIsOnWithoutNotify(true);
    }

    /// <summary>Opens a page from code as its switch would (the bot, developer options).</summary>
    public void OpenPage(int index)
    {
        var toggle = ToggleOf(index);
        if (toggle) toggle!.IsOn = true;
    }

    private Toggle? ToggleOf(int index) =>
        index switch
        {
            GearPage => gearToggle,
            ChaptersPage => chaptersToggle,
            StatsPage => statsToggle,
            VillagePage => villageToggle,
            ChallengesPage => challengesToggle,
            _ => null,
        };

    public void ShowPage(int index)
    {
        for (int i = 0; i < pages.Length; i++)
            pages[i]?.SetActive(i == index);
        ShowTutorialIfNeeded(index);
        TrackMenuTabOpened(index);
    }

    /// <summary>The challenges page advances its tutorials (the leaderboard's first), the village page its own.</summary>
    public void ShowTutorialIfNeeded(int tabNumber)
    {
        if (tabNumber == ChallengesPage)
        {
            if (TutorialLeaderboard.instance && TutorialLeaderboard.instance!.inTutorial) TutorialLeaderboard.instance.NextStep(1);
            else if (TutorialChallenges.instance && TutorialChallenges.instance!.inTutorial) TutorialChallenges.instance.NextStep(1);
            return;
        }
        if (tabNumber != VillagePage || !TutorialVillage.instance || !TutorialVillage.instance!.inTutorial) return;
        // An event's card waiting for its swipe comes first; the hint waits for its collect.
        var events = VillageManagerEvents.instance;
        if (events && events!.IsEventWaitingForChoice)
        {
            TutorialVillage.instance.HideTutorial(0);
            return;
        }
        EnsureGoldForFirstBuilding();
        TutorialVillage.instance.NextStep(1);
    }

    /// <summary>The village's first lesson is a building: a player short of its price is given the difference.</summary>
    public void EnsureGoldForFirstBuilding()
    {
        var village = villageManager ? villageManager : VillageManager.instance;
        var wallet = economic ? economic : Economic.instance;
        if (!village || !wallet) return;
        int cost = village!.GetFirstUnbuiltBuildingGoldCost();
        if (cost > 0 && !wallet!.IsEnoughGold(cost)) wallet.AddGold(cost - wallet.gold);
    }

    public void UpdateChapterDisplay()
    {
        if (pages.Length > 0) ShowPage(currentPageIndex);
    }

    public void ShowGearPage()
    {
        currentPageIndex = GearPage;
        CommonSteps();
        ShowFigure(true);
        if (FirstTimeTracker.IsFirstTimeChestTabOpened()) GameAnalyticsManager.TrackFirstTimeChestTabOpened();
        PlaySelectSound();
        if (Tutorial.IsRunning) Tutorial.instance!.NextStep(5);
    }

    public void ShowChaptersPage()
    {
        currentPageIndex = ChaptersPage;
        CommonSteps();
        ShowFigure(false);
        if (chapterSlider)
        {
            chapterSlider!.JumpToCurrentChapter();
            chapterSlider.ScrollToCurrentLevel();
        }
        if (FirstTimeTracker.IsFirstTimeChapterViewOpened()) GameAnalyticsManager.TrackFirstTimeChestOpened();
        PlaySelectSound();
        // The chests wait on this page here: while one waits to be opened for the tutorial's chest steps, those come first.
        if (Tutorial.IsRunning && !(Tutorial.instance!.curStep < Tutorial.ChestOpenedStep && HasChestsToOpen())) Tutorial.instance!.NextStep(8);
    }

    public void ShowStatsPage()
    {
        currentPageIndex = StatsPage;
        CommonSteps();
        ShowFigure(false);
        if (fullStatsPanel) fullStatsPanel!._OpenFullStatsPanel();
        if (FirstTimeTracker.IsFirstTimeStatsTabOpened()) GameAnalyticsManager.TrackFirstTimeStatsTabOpened();
        PlaySelectSound();
        if (Tutorial.IsRunning) Tutorial.instance!.NextStep(2);
    }

    public void ShowVillagePage()
    {
        villageAttentionAfterBattle = false;
        currentPageIndex = VillagePage;
        CommonSteps();
        ShowFigure(true);
        if (villageScrollManager) villageScrollManager!.LerpToCenter();
        if (villageManager) villageManager!.UpdateProgressBar();
        PlaySelectSound();
    }

    public void ShowChallengesPage()
    {
        currentPageIndex = ChallengesPage;
        challengesAttentionDismissed = true;
        CommonSteps();
        ShowFigure(false);
        // The page opens on the leaderboard, filled afresh each time.
        if (challengesPage) challengesPage!.OpenChallengesPage();
        else
        {
            if (leaderboard) leaderboard!.ShowLeaderboardPanel();
            PlaySelectSound();
        }
    }

    // The village's building panel and the tutorials join these steps with their own parts of the game.
    private void CommonSteps()
    {
        if (currentPageIndex != VillagePage) HideVillageBuildingInfo();
        UpdateChapterDisplay();
        // The wallet shows on every page: the chapter page's chests and the stats page's prices are paid from it.
        ShowCurrencyHolder();
        UpdateAttentionIcons();
    }

    // The figure is dressed as it is shown, so a set changed while it was away shows at once.
    private void ShowFigure(bool shown)
    {
        if (!shown)
        {
            if (dressedPlayer) dressedPlayer!.SetActive(false);
            return;
        }
        if (!clothingManager) return;
        if (dressedPlayer)
        {
            PlaceFigure(currentPageIndex == VillagePage ? villageFigurePlace : null);
            dressedPlayer!.SetActive(true);
        }
        clothingManager!.SyncWithEquippedItems();
    }

    // In the village the figure stands on its spot of the picture, filling it; back on the gear page it stands where it was built.
    private void PlaceFigure(RectTransform? place)
    {
        if (dressedPlayer!.Transform is not RectTransform figure) return;
        figureHome ??= (figure.Parent, figure.AnchorMin, figure.AnchorMax, figure.Pivot, figure.AnchoredPosition, figure.SizeDelta);
        var home = figureHome.Value;
        if (place is not null)
        {
            if (figure.Parent == place) return;
            figure.SetParent(place, false);
            figure.AnchorMin = figure.AnchorMax = figure.Pivot = new Vector2(0.5f, 0.5f);
            figure.AnchoredPosition = Vector2.Zero;
            figure.SizeDelta = place.SizeDelta;
            return;
        }
        if (figure.Parent == home.Parent || home.Parent is null) return;
        figure.SetParent(home.Parent, false);
        figure.AnchorMin = home.AnchorMin;
        figure.AnchorMax = home.AnchorMax;
        figure.Pivot = home.Pivot;
        figure.AnchoredPosition = home.Position;
        figure.SizeDelta = home.Size;
    }

    public void HideVillageBuildingInfo()
    {
        if (villageManager) villageManager!.HideBuildingPanelImmediate();
    }

    public bool CanAffordAnyBuilding() => villageManager && villageManager!.CanAffordAnyBuilding();

    private static void PlaySelectSound()
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlayMenuSelectSound();
    }

    public void UpdateAttentionIcons()
    {
        var gates = FeaturesActivationManager.instance;
        chestsShown = HasChestsToOpen();
        bool triesLeft = challengesPage ? challengesPage!.HasTriesLeft() : PVPUIManager.StoredTriesLeft();
        var badges = MenuBadges.Compute(currentPageIndex, CanAffordStatsUpgrade(), chestsShown,
            gates && gates!.IsVillageTabUnlocked(), CanAffordAnyBuilding(), villageAttentionAfterBattle,
            gates && gates!.IsLeaderboardTabUnlocked(), challengesAttentionDismissed, triesLeft);
        SetIconActive(statsAttentionIcon, badges.Stats);
        SetIconActive(chaptersAttentionIcon, badges.Chapters);
        SetIconActive(villageAttentionIcon, badges.Village);
        SetIconActive(challengesAttentionIcon, badges.Challenges);
    }

    public void RefreshAttentionIcons() => UpdateAttentionIcons();

    public void UpdateFeatureLockedStates()
    {
        var gates = FeaturesActivationManager.instance;
        var switches = FeaturesManager.instance;
        if (!gates || !switches) return;
        ApplyLock(villageToggle, villageToggleLockUI, switches!.villageTabEnabled, gates!.IsVillageTabUnlocked());
        ApplyLock(challengesToggle, challengesToggleLockUI, switches.challengesTabEnabled, gates.IsLeaderboardTabUnlocked());
        switches.RefreshRVButtonsState();
    }

    private static void ApplyLock(Toggle? toggle, FeatureToggleLockUI? lockUI, bool enabled, bool unlocked)
    {
        toggle?.GameObject.SetActive(enabled);
        if (enabled && lockUI) lockUI!.SetLocked(!unlocked);
    }

    public bool IsOnChaptersTab() => currentPageIndex == ChaptersPage;

    public void ShowCurrencyHolder()
    {
        if (currencyHolderController) currencyHolderController!.Show();
    }

    public void HideCurrencyHolder()
    {
        if (currencyHolderController) currencyHolderController!.Hide();
    }

    public static void SetIconActive(GameObject? icon, bool active)
    {
        if (icon && icon!.ActiveSelf != active) icon.SetActive(active);
    }

    public bool CanAffordStatsUpgrade() => fullStatsPanel && fullStatsPanel!.CanAffordUpgrade;

    public bool HasChestsToOpen()
    {
        if (!chestManager) return false;
        for (int i = 0; i < chestManager!.receivedChests.Count; i++)
            if (chestManager.IsChestReady(i)) return true;
        return false;
    }

    public static void TrackMenuTabOpened(int tabNumber)
    {
        switch (tabNumber)
        {
            case GearPage: GameAnalyticsManager.TrackChestChosen(); break;
            case StatsPage: GameAnalyticsManager.TrackStatsChosen(); break;
            case VillagePage: GameAnalyticsManager.TrackVillageChosen(); break;
            case ChallengesPage: GameAnalyticsManager.TrackChallengesChosen(); break;
        }
    }

    private void OnLevelCompleted(bool showReward)
    {
        challengesAttentionDismissed = false;
        villageAttentionAfterBattle = true;
        UpdateAttentionIcons();
    }
}
