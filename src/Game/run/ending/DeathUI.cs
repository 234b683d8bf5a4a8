using System.Collections;
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// The hero's death in a story level: the fall shows at once and, 2 s later, the panel with the gold
/// of the lost level, the day reached, a give-up button and, within the limit of ad revives, a revive
/// button. A watched ad heals the hero and goes on with the same fight, the hero striking first 1.5 s
/// (of real time) later; giving up pays the gold, loses the level and returns to the menu. A challenge
/// level has its own results screen, so it shows nothing here. Lives on an object that stays active.
/// </summary>
public sealed class DeathUI : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    private const string LogTag = "[DeathUI]";

    public Health? health;
    public GameObject? panel;
    public GameObject? wastedUI;
    public Button? closeButton;
    public RewardedAdButton? rewardedAdButton;
    public LevelController? levelController;
    public BattleController? battleController;
    public CharAnimator? playerCharAnimator;
    public PlayerStats? playerStats;
    public float deathPanelDelay = 2f;
    public float reviveDelay = 1.5f;
    public int reviveRVMaxUses = 2;
    public float reviveRVWindowHours = 24f;
    public Label? goldValueText;
    public Label? dayText;

    /// <summary>Under the revive button: the revives left, or the wait for the next one.</summary>
    public Label? reviveInfoText;
    /// <summary>The panel's window, and how much shorter it stands when neither the revive button nor its line shows.</summary>
    public RectTransform? window;
    public float reviveRowsHeight;
    private float fullWindowHeight = -1f, fullWindowY;
    public RectTransform? goldTargetTransform;
    public IDaysStrip? levelNavigationUI;

    public int cachedGoldValue;
    public ReviveRVLimitTracker? reviveRVLimitTracker;

    private Routine? pendingOpening;
    private Action<bool>? adResultHandler;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void Awake() => adResultHandler = OnReviveAdResult;

    protected override void Start()
    {
        reviveRVLimitTracker = new ReviveRVLimitTracker(reviveRVMaxUses, reviveRVWindowHours);
        if (closeButton != null) closeButton.OnClick.AddListener(ClosePanel);
        LevelBus.LevelStart += OnLevelStart;
        UndoOnDisable(() => LevelBus.LevelStart -= OnLevelStart);
        if (health == null)
        {
            Log.Error($"{LogTag} Health not found in scene!");
            return;
        }
        health.OnDeath += OnDeath;
        UndoOnDisable(() => health.OnDeath -= OnDeath);
    }

    protected override void OnEnable()
    {
        if (rewardedAdButton != null)
        {
            rewardedAdButton.OnAdResult += adResultHandler;
            UndoOnDisable(() => rewardedAdButton.OnAdResult -= adResultHandler);
        }
    }

    public void OnLevelStart()
    {
        StopRoutine(pendingOpening);
        pendingOpening = null;
        Hide();
    }

    public void OnDeath()
    {
        if (LevelBus.IsPVPMode) return;
        StopRoutine(pendingOpening);
        pendingOpening = StartRoutine(OpenAfterDelay());
    }

    private IEnumerator OpenAfterDelay()
    {
        if (wastedUI != null) wastedUI.SetActive(true);
        yield return Wait.Seconds(deathPanelDelay);
        pendingOpening = null;
        OpenPanel();
    }

    public void OpenPanel()
    {
        if (panel == null) return;
        var wallet = Economic.instance;
        cachedGoldValue = wallet ? wallet!.GetGoldValueLostLevel() : 0;
        if (goldValueText != null) goldValueText.Text = "+" + NumberFormatter.FormatNumber(cachedGoldValue);
        // The day being played when the hero fell.
        if (dayText != null && levelNavigationUI is not null) dayText.Text = $"Day {levelNavigationUI.CurrentDay}";
        RefreshReviveButtonVisibility();
        panel.SetActive(true);
    }

    public void RefreshReviveButtonVisibility()
    {
        if (rewardedAdButton == null) return;
        bool show = false;
        var features = FeaturesManager.instance;
        var gates = FeaturesActivationManager.instance;
        if (!features || !features!.rvAdsEnabled) Log.Info($"{LogTag} ReviveRV hidden — RV ads disabled in FeaturesManager.");
        else if (!gates || !gates!.IsRVAdsUnlocked()) Log.Info($"{LogTag} ReviveRV hidden — required level not reached.");
        else if (reviveRVLimitTracker is not null && !reviveRVLimitTracker.CanShow()) Log.Info($"{LogTag} ReviveRV hidden — daily limit reached.");
        else show = true;
        rewardedAdButton.GameObject.SetActive(show);
        ShowReviveInfo(features && features!.rvAdsEnabled && gates && gates!.IsRVAdsUnlocked());
        FitWindow(show || (reviveInfoText != null && reviveInfoText.GameObject.ActiveSelf));
    }

    // Without its revive rows the window closes up over their place, so Give up does not stand under a gap; its
    // top stays, over the big fall text behind it.
    private void FitWindow(bool reviveRows)
    {
        if (window == null) return;
        if (fullWindowHeight < 0f)
        {
            fullWindowHeight = window.SizeDelta.Y;
            fullWindowY = window.AnchoredPosition.Y;
        }
        float cut = reviveRows ? 0f : reviveRowsHeight;
        window.SizeDelta = new Vector2(window.SizeDelta.X, fullWindowHeight - cut);
        window.AnchoredPosition = new Vector2(window.AnchoredPosition.X, fullWindowY + cut / 2f);
    }

    // The limit is told to the player: the revives left, or how long until the next one.
    private void ShowReviveInfo(bool adsOn)
    {
        if (reviveInfoText == null) return;
        var tracker = reviveRVLimitTracker;
        reviveInfoText.GameObject.SetActive(adsOn && tracker is not null);
        if (!adsOn || tracker is null) return;
        int left = tracker.RemainingUses();
        if (left > 0)
        {
            reviveInfoText.Text = left == 1 ? "1 ad revive left today" : $"{left} ad revives left today";
            return;
        }
        var wait = tracker.TimeUntilWindowEnds();
        reviveInfoText.Text = $"Next ad revive in {(int)wait.TotalHours} h {wait.Minutes:00} min";
    }

    public void OnReviveAdResult(bool rewarded)
    {
        if (!rewarded) return;
        // A result can only come from a press on the open panel; a late one must not raise the fallen again.
        if (!IsOpen)
        {
            Log.Warning($"{LogTag} A revive ad ended after the panel closed; nothing happens.");
            return;
        }
        reviveRVLimitTracker?.RecordUsage();
        Log.Info($"{LogTag} ReviveRV used. Remaining uses today: {reviveRVLimitTracker?.RemainingUses() ?? 0}");
        OnReviveButtonClicked();
    }

    public void OnReviveButtonClicked()
    {
        Hide();
        if (health != null) health.HealToFull(true, false, true);
        if (playerCharAnimator != null) playerCharAnimator.PlayRevive();
        StartRoutine(ResumeFightAfterDelay());
    }

    // Real time: a paused game still gets its fight back.
    private IEnumerator ResumeFightAfterDelay()
    {
        yield return Wait.RealSeconds(reviveDelay);
        var battle = battleController ? battleController : BattleController.instance;
        if (battle) battle!.ReviveBattle();
    }

    /// <summary>Give up: the level is lost, its gold paid, and play returns to the menu.</summary>
    public void ClosePanel()
    {
        // One give-up per opening: a second press pays nothing.
        if (!IsOpen) return;
        Hide();
        var battle = battleController ? battleController : BattleController.instance;
        if (battle) battle!.ConfirmGameOver();
        if (playerStats != null) playerStats.ResetAnimation();
        var wallet = Economic.instance;
        if (wallet) wallet!.AddGold(cachedGoldValue, goldTargetTransform, false);
        if (Meta.LeaderboardManager.instance) Meta.LeaderboardManager.instance!.RegenerateBotLeaderboard();
        if (levelController != null) levelController.ShowMenuBackground();
        if (tutorial is { IsRunning: true }) tutorial.OnFirstLevelComplete();
        LevelBus.RaiseOnLevelFinished();
    }

    private void Hide()
    {
        if (panel != null) panel.SetActive(false);
        if (wastedUI != null) wastedUI.SetActive(false);
    }
}
