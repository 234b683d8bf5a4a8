using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The stats page: the player's stats, one row each, and the paid stat upgrade. The upgrade is paid
/// first and chosen on a swipe card of two stats; the paid choice is kept in the stored settings until
/// it is made, so quitting in the middle neither loses the gold nor gives a free upgrade.
/// The next upgrade's price is the game's unit of value: the wallet prices every gold amount as a share of it.
/// </summary>
public sealed class FullStatsPanel : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    /// <summary>Stored while a paid upgrade waits for its choice: the upgrade counter it was paid at.</summary>
    public const string PendingUpgradeKey = "StatUpgradePending";
    /// <summary>The two stats offered for the paid upgrade (<see cref="StatType"/> as an int).</summary>
    public const string PendingLeftKey = "StatUpgradePendingLeft";
    public const string PendingRightKey = "StatUpgradePendingRight";

    public const float RefreshDelay = 0.35f;

    public GameObject? panel;
    public StatUI? fullStatUItempalte;
    public Transform? grid;
    public PlayerStats? playerStats;
    public GameObject? upgradePanel;
    public GameObject? lockedBtn;
    public Button? upgradeButton;
    public Label? upgradeCost;
    public GameObject? attentionIcon;
    /// <summary>The upgrade counter; a new player starts at 1. The save restores it.</summary>
    public int upgradeId = 1;
    public int baseValue = 300;
    public float increaseMultiplier = 0.5f;

    /// <summary>Raised 0.35 s after each upgrade, once the rows show it; the save listens.</summary>
    public static Action? OnUpgradeStats;

    public int statAddValue = 10;
    public UpgradeStatUI? upgradeLeftStatUI;
    public UpgradeStatUI? upgradeRightStatUI;
    public SwipeDecisionUI? upgradeSwipeDecision;
    public StaggeredCardAnimator? staggeredCardAnimator;
    public GameObject? menuNavigation;
    public IAttentionBadges? menuNavigatorUI;

    public Economic? economic;
    public StatsDatabase? statsDatabase;

    private StatData? leftStatData;
    private StatData? rightStatData;
    private int curUpgradePrice;
    private bool choosing;
    private readonly List<StatUI> statsUIs = new();
    private readonly WaitForSeconds refreshWait = new(RefreshDelay);
    private Stats? subscribedStats;
    private SwipeDecisionUI? subscribedSwipe;

    public IReadOnlyList<StatUI> StatsUIs => statsUIs;

    public StatData? LeftStatData => leftStatData;
    public StatData? RightStatData => rightStatData;

    /// <summary>A paid upgrade waits for its stat to be chosen.</summary>
    public bool IsChoosing => choosing;

    public int UpgradeId
    {
        get => upgradeId;
        set => upgradeId = value;
    }

    /// <summary>baseValue + floor(multiplier × id × baseValue), the product in single precision.</summary>
    public int GetPriceAtUpgradeId(int id) => baseValue + (int)MathF.Floor(increaseMultiplier * id * baseValue);

    /// <summary>The price of the next upgrade.</summary>
    public int GetUpdatePrice() => GetPriceAtUpgradeId(upgradeId);

    public bool CanAffordUpgrade
    {
        get
        {
            var wallet = Wallet();
            return wallet != null && wallet.IsEnoughGold(GetUpdatePrice());
        }
    }

    /// <summary>
    /// Runs when the page first shows: the rows (made now unless the scene's builder made them) show the
    /// current stats, and the page listens to the stats, the card and the button.
    /// </summary>
    protected override void Start()
    {
        Wallet();
        if (statsDatabase == null) statsDatabase = StatsDatabase.instance;
        if (statsUIs.Count == 0) BuildRows();
        else UpdateStats();
        subscribedStats = playerStats != null ? playerStats.GetStats() : null;
        if (subscribedStats is not null)
        {
            subscribedStats.OnStatsChanged += onStatsChanged ??= UpdateStats;
            UndoOnDestroy(subscribedStats, onStatsChanged, StopStats);
        }
        subscribedSwipe = upgradeSwipeDecision;
        if (subscribedSwipe != null)
        {
            subscribedSwipe.OnSwipeLeft += onChooseLeft ??= OnChooseLeft;
            UndoOnDestroy(subscribedSwipe, onChooseLeft, StopLeft);
            subscribedSwipe.OnSwipeRight += onChooseRight ??= OnChooseRight;
            UndoOnDestroy(subscribedSwipe, onChooseRight, StopRight);
        }
        if (upgradeButton != null)
        {
            upgradeButton.OnClick.RemoveAllListeners();
            upgradeButton.OnClick.AddListener(onUpgradeClicked ??= TryOpenUpgradePanel);
        }
        if (OfferableRows() < 2) Log.Warning("[FullStatsPanel] The stat table has fewer than two rows; no upgrade can be offered.");
        RefreshPrice();
        StartRoutine(null, resumeAfterLoad ??= ResumeAfterLoad);
    }

    /// <summary>
    /// Makes one row per table row now, while the scene is built, so the page's first showing copies no
    /// rows. They wake when the page first shows, and show the stats from then on.
    /// </summary>
    public void PrepareRows()
    {
        if (statsUIs.Count == 0) BuildRows();
    }

    private void BuildRows()
    {
        if (fullStatUItempalte == null || grid is null || statsDatabase == null) return;
        StatUI.CreateRows(fullStatUItempalte, grid, statsDatabase, playerStats, statsUIs);
    }

    public void _OpenFullStatsPanel()
    {
        if (panel is not null) panel.SetActive(true);
        UpdateStats();
        RefreshPrice();
    }

    public void _CloseFullStatsPanel()
    {
        if (panel is not null) panel.SetActive(false);
    }

    public void UpdateStats()
    {
        foreach (var row in statsUIs)
            if (row != null) row.UpdateValue();
    }

    private void RefreshPrice()
    {
        curUpgradePrice = GetPriceAtUpgradeId(upgradeId);
        // Written into the label's own characters: an upgrade's new price makes no text.
        if (upgradeCost != null) upgradeCost.SetText(NumberFormatter.WriteNumber(curUpgradePrice, stackalloc char[16]));
        var wallet = Wallet();
        bool affordable = wallet != null && wallet.IsEnoughGold(curUpgradePrice);
        // While a paid choice is open the button stays off, so a second tap cannot pay twice.
        if (upgradeButton != null) upgradeButton.Interactable = affordable && !choosing && OfferableRows() >= 2;
        if (attentionIcon is not null) attentionIcon.SetActive(affordable);
        if (lockedBtn is not null) lockedBtn.SetActive(!affordable);
    }

    /// <summary>The upgrade button: pays the price and offers two stats.</summary>
    public void TryOpenUpgradePanel()
    {
        var wallet = Wallet();
        if (choosing || wallet == null || !wallet.IsEnoughGold(curUpgradePrice) || OfferableRows() < 2) return;
        var offers = statsDatabase!.GetTwoRandomStats();
        leftStatData = offers[0];
        rightStatData = offers[1];
        // The paid choice is stored before the gold goes, and both reach the disk in one write:
        // a restart before the choice offers it again without a second payment.
        StoredSettings.SetInt(PendingUpgradeKey, upgradeId);
        StoredSettings.SetInt(PendingLeftKey, (int)leftStatData.statType);
        StoredSettings.SetInt(PendingRightKey, (int)rightStatData.statType);
        wallet.TakeGold(curUpgradePrice);
        StoredSettings.Save();
        OpenChoice();
        var sounds = SoundsManager.instance;
        if (sounds)
        {
            sounds!.Click();
            sounds.PlaySound(SoundsManager.SoundId.AbilitiesOpenPanel);
        }
        if (tutorial is { IsRunning: true }) tutorial.NextStep(3);
    }

    private void OpenChoice()
    {
        choosing = true;
        if (upgradeLeftStatUI != null) upgradeLeftStatUI.InitStatUI(leftStatData, statAddValue);
        if (upgradeRightStatUI != null) upgradeRightStatUI.InitStatUI(rightStatData, statAddValue);
        if (upgradePanel is not null) upgradePanel.SetActive(true);
        if (upgradeSwipeDecision != null) upgradeSwipeDecision.ResetCard();
        if (staggeredCardAnimator != null) staggeredCardAnimator.PlayCardAnimations();
        // No way off the page until a stat is chosen: the choice has no cancel.
        if (menuNavigation is not null) menuNavigation.SetActive(false);
        if (upgradeButton != null) upgradeButton.Interactable = false;
    }

    public void OnChooseLeft() => Choose(leftStatData);

    public void OnChooseRight() => Choose(rightStatData);

    private void Choose(StatData? chosen)
    {
        if (!choosing || chosen is null) return;
        if (playerStats != null) playerStats.AddToBaseStat(chosen.statType, statAddValue);
        OnUpgrade(chosen.statType);
        if (upgradePanel is not null) upgradePanel.SetActive(false);
        if (FirstTimeTracker.IsFirstTimeStatsChosen()) GameAnalyticsManager.TrackFirstTimeStatsChosen();
    }

    private void OnUpgrade(StatType type)
    {
        upgradeId++;
        choosing = false;
        RefreshPrice();
        if (menuNavigation is not null) menuNavigation.SetActive(true);
        foreach (var row in statsUIs)
        {
            if (row == null || row.statType != type) continue;
            row.PlayUpgradeAnimation(statAddValue);
            if (tutorial is { IsRunning: true }) tutorial.NextStep(4);
            break;
        }
        StartRoutine(refreshWait, refreshAfterUpgrade ??= RefreshAfterUpgrade);
        if (menuNavigatorUI is not null) menuNavigatorUI.RefreshAttentionIcons();
    }

    // The rows change once the "+10" has begun; the save (a listener) then writes the stat and the counter,
    // and the paid choice is cleared in the same write.
    // The refresh and the resume are kept calls made with the panel: an upgrade and the page's first showing make
    // nothing for them.
    // So are the page's handlers and the room for their undos, made with it for its first start (a copy makes its own).
    private Action? refreshAfterUpgrade, resumeAfterLoad, onStatsChanged, onChooseLeft, onChooseRight, onUpgradeClicked;

    private static readonly Action<Stats, Action> StopStats = Subscriptions.Kept<Stats, Action>(static (s, h) => s.OnStatsChanged -= h);
    private static readonly Action<SwipeDecisionUI, Action> StopLeft = Subscriptions.Kept<SwipeDecisionUI, Action>(static (s, h) => s.OnSwipeLeft -= h);
    private static readonly Action<SwipeDecisionUI, Action> StopRight = Subscriptions.Kept<SwipeDecisionUI, Action>(static (s, h) => s.OnSwipeRight -= h);

    // Declared, so that the undos above are made as the page is built rather than when it first starts.
    static FullStatsPanel() { }

    public FullStatsPanel()
    {
        refreshAfterUpgrade = RefreshAfterUpgrade;
        resumeAfterLoad = ResumeAfterLoad;
        onStatsChanged = UpdateStats;
        onChooseLeft = OnChooseLeft;
        onChooseRight = OnChooseRight;
        onUpgradeClicked = TryOpenUpgradePanel;
        ReserveUndos(onDestroy: 3);
    }

    private void RefreshAfterUpgrade()
    {
        UpdateStats();
        // A new purchase made meanwhile keeps its own stored choice.
        if (!choosing) ClearPendingUpgrade();
        Listeners.Raise(OnUpgradeStats, "FullStatsPanel");
        StoredSettings.Save();
    }

    // One frame after start the save has restored the counter; a paid choice left open by a restart is offered again.
    private void ResumeAfterLoad()
    {
        if (!StoredSettings.HasKey(PendingUpgradeKey)) return;
        int paidAt = StoredSettings.GetInt(PendingUpgradeKey);
        if (paidAt != upgradeId || OfferableRows() < 2)
        {
            // The counter moved past it: that upgrade was chosen and saved before the game closed.
            Log.Info($"[FullStatsPanel] A paid upgrade stored at counter {paidAt} is already applied (counter {upgradeId}); it is cleared.");
            ClearPendingUpgrade();
            StoredSettings.Save();
            return;
        }
        leftStatData = StoredOffer(PendingLeftKey);
        rightStatData = StoredOffer(PendingRightKey);
        if (leftStatData is null || rightStatData is null || leftStatData == rightStatData)
        {
            var offers = statsDatabase!.GetTwoRandomStats();
            leftStatData = offers[0];
            rightStatData = offers[1];
        }
        Log.Info("[FullStatsPanel] A paid upgrade was left unchosen; its choice is offered again.");
        _OpenFullStatsPanel();
        OpenChoice();
    }

    private StatData? StoredOffer(string key)
    {
        int stored = StoredSettings.GetInt(key, -1);
        return Enum.IsDefined((StatType)stored) ? statsDatabase!.GetStatData((StatType)stored) : null;
    }

    private static void ClearPendingUpgrade()
    {
        StoredSettings.DeleteKey(PendingUpgradeKey);
        StoredSettings.DeleteKey(PendingLeftKey);
        StoredSettings.DeleteKey(PendingRightKey);
    }

    private int OfferableRows()
    {
        if (statsDatabase == null) return 0;
        int count = 0;
        foreach (var row in statsDatabase.statsData)
            if (row is not null) count++;
        return count;
    }

    private Economic? Wallet() => economic != null ? economic : economic = Economic.instance;
}
