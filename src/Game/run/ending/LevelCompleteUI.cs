using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Meta;

namespace Brakmoor.Run;

/// <summary>
/// The reward of a won story level: its gold and its completion chest, collected, or doubled by a
/// watched ad. Paid once per opening; then play returns to the menu and the chest flies to the gear
/// tab. A doubled reward whose second chest has no free slot pays that chest in coins, and the panel
/// says so before the ad is watched. Lives on an object that stays active, listening while enabled.
/// </summary>
public sealed class LevelCompleteUI : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    private const string LogTag = "[LevelCompleteUI]";

    /// <summary>Where the gold row stands under the window's top: below the chest, or in its place.</summary>
    public const float GoldRowWithChestY = -650f;
    public const float GoldRowWithoutChestY = -290f;

    public GameObject? panel;
    public Button? closeButton;
    public LevelController? levelController;
    public CharAnimator? playerAnimator;
    public Label? goldAmountText;

    /// <summary>The name of the level just won.</summary>
    public Label? levelNameText;

    /// <summary>What the ad pays, said before it is watched.</summary>
    public Label? doubleRewardText;
    public ChestCardUI? chestCardUI;

    /// <summary>Shown when the chest slots cannot take the chest.</summary>
    public Label? chestNoteText;
    public RewardedAdButton? rewardedAdButton;
    public RectTransform? toggleStatsTarget;
    public GameObject? chestAttractionHolder;
    public UIParticleEmitter? chestAttractionParticle;
    public RectTransform? toggleGearTarget;
    public float particleEffectDuration = 2f;
    public float chestAttractionDelay = 1.5f;
    public Economic? economic;
    public ChestManager? chestManager;

    public int cachedGoldValue;
    public Sprite? currentChestSprite;

    /// <summary>The reward of this opening was paid (also before the first opening: nothing to pay).</summary>
    public bool rewardsClaimed = true;

    private LevelData? openedLevel;
    // The free chest slots when the level was won, before its chest took one: what the doubled reward can add.
    private int freeSlotsAtWin;

    /// <summary>The panel's window, and how much shorter it stands while rewarded ads are not open (no x2 button, no line of what it pays).</summary>
    public RectTransform? window;
    public float adRowsHeight;
    private float fullWindowHeight = -1f, fullWindowY;
    private Vector2 chestCardPlace;
    private Routine? chestFlight;
    private Routine? chestHide;
    private Action<bool>? levelCompleteHandler;
    private Action<bool>? adResultHandler;

    public bool IsVisible => panel != null && panel.ActiveSelf;

    /// <summary>Coins paid for each chest of a doubled reward that finds no free slot: the level's gold once more.</summary>
    public int ChestStandInGold => cachedGoldValue;

    protected override void Awake()
    {
        levelCompleteHandler = OnLevelComplete;
        adResultHandler = OnDoubleRewardsAdResult;
        // The chest's flight and its hide are kept calls with their waits made now: a reward shown makes neither.
        chestFlightNow = ChestFlight;
        chestHideNow = HideChestAfterFlight;
        Wait.Seconds(chestAttractionDelay);
        Wait.Seconds(particleEffectDuration);
    }

    private Action? chestFlightNow, chestHideNow;

    protected override void Start()
    {
        if (!economic) economic = Economic.instance;
        if (closeButton != null) closeButton.OnClick.AddListener(OnCollectClicked);
        if (chestAttractionHolder != null) chestAttractionHolder.SetActive(false);
    }

    protected override void OnEnable()
    {
        LevelBus.LevelCompleted += levelCompleteHandler;
        UndoOnDisable(() => LevelBus.LevelCompleted -= levelCompleteHandler);
        if (rewardedAdButton != null)
        {
            rewardedAdButton.OnAdResult += adResultHandler;
            UndoOnDisable(() => rewardedAdButton.OnAdResult -= adResultHandler);
        }
    }

    protected override void OnDisable()
    {
        CleanupChestEffect();
    }

    protected override void OnDestroy() => CleanupChestEffect();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CleanupChestEffect();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) CleanupChestEffect();
    }

    /// <summary>A building's ending (false) shows no reward.</summary>
    public void OnLevelComplete(bool showReward)
    {
        if (!showReward) return;
        if (playerAnimator != null)
        {
            playerAnimator.PlayMoveManually(false);
            playerAnimator.OnSpreadHands(true);
        }
        OpenPanel();
    }

    public void OpenPanel() => OpenPanel(LevelController.CompletedLevel);

    /// <summary>Opens on the reward of a level: its gold at the current index, its completion chest.</summary>
    public void OpenPanel(LevelData? level)
    {
        if (panel == null) return;
        rewardsClaimed = false;
        openedLevel = level;
        cachedGoldValue = economic ? economic!.GetGoldValueCompleteLevel() : 0;
        if (goldAmountText != null)
        {
            goldLine.Write($"+{cachedGoldValue} coins");
            goldAmountText.SetText(goldLine.Span);
        }
        if (levelNameText != null) levelNameText.Text = openedLevel?.levelName ?? "";
        var recipe = Recipe;
        currentChestSprite = recipe is not null ? chestManager!.GetChestSprite(recipe.chestRarity) : null;
        if (chestCardUI != null)
        {
            // A display card: it belongs to no slot.
            if (recipe is not null) chestCardUI.InitChest(currentChestSprite, recipe.chestRarity, -1);
            chestCardUI.GameObject.SetActive(recipe is not null);
        }
        if (goldAmountText != null && goldAmountText.Transform.Parent is RectTransform row)
            row.AnchoredPosition = new Vector2(0f, currentChestSprite is not null ? GoldRowWithChestY : GoldRowWithoutChestY);
        int free = HasChest ? chestManager!.FreeSlotCount() : 0;
        if (chestNoteText != null)
        {
            chestNoteText.GameObject.SetActive(HasChest && free == 0);
            chestNoteText.Text = "Your chest slots are full: this chest cannot be kept";
        }
        if (doubleRewardText != null)
        {
            WriteDoubleRewardWording(free);
            doubleRewardText.SetText(doubleRewardLine.Span);
        }
        panel.SetActive(true);
        FitWindow(rewardedAdButton != null && rewardedAdButton.GameObject.ActiveSelf);
        // Granted at the win, so a window closed before Collect loses nothing; the ad only adds the double.
        freeSlotsAtWin = free;
        GiveRewards(false);
    }

    // Without the ad's rows the window closes up over their place, its top kept, so Collect does not stand under a gap.
    private void FitWindow(bool adRows)
    {
        if (window == null) return;
        if (fullWindowHeight < 0f)
        {
            fullWindowHeight = window.SizeDelta.Y;
            fullWindowY = window.AnchoredPosition.Y;
            if (chestCardUI != null && chestCardUI.Transform is RectTransform card) chestCardPlace = card.AnchoredPosition;
        }
        float cut = adRows ? 0f : adRowsHeight;
        window.SizeDelta = new Vector2(window.SizeDelta.X, fullWindowHeight - cut);
        window.AnchoredPosition = new Vector2(window.AnchoredPosition.X, fullWindowY + cut / 2f);
        // The chest card hangs from the window's middle: it keeps its place under the title.
        if (chestCardUI != null && chestCardUI.Transform is RectTransform chest) chest.AnchoredPosition = chestCardPlace - new Vector2(0f, cut / 2f);
    }

    /// <summary>The completion chest of the level opened on, when the chest slots are there to take it.</summary>
    private ChestConfig? Recipe => chestManager ? openedLevel?.completionChestConfig : null;

    private bool HasChest => Recipe is not null;

    // Says exactly what the ad pays, so that no watched ad is wasted on a chest with nowhere to go.
    private void WriteDoubleRewardWording(int free)
    {
        var line = doubleRewardLine;
        int twice = 2 * cachedGoldValue;
        int coins = twice + ChestStandInGold;
        if (!HasChest) line.Write($"Watch an ad: +{twice} coins");
        else if (free >= 2) line.Write($"Watch an ad: +{twice} coins and 2 chests");
        else if (free == 1) line.Write($"Watch an ad: +{coins} coins and 1 chest (no free slot for a second chest: it is paid in coins)");
        else line.Write($"Watch an ad: +{coins} coins (no free chest slot: the second chest is paid in coins)");
    }

    /// <summary>The letters of the longest gold line, "+" and a number of any size and " coins".</summary>
    public const int GoldLineRoom = 18;

    /// <summary>The letters of the longest wording of the ad's reward, its number of any size.</summary>
    public const int DoubleRewardRoom = 98;

    // The panel's changing lines, written into kept characters: a level won makes no text.
    private readonly LineBuffer goldLine = new(GoldLineRoom), doubleRewardLine = new(DoubleRewardRoom);

    public void OnCollectClicked() => CloseAndGiveRewards(false);

    public void OnDoubleRewardsAdResult(bool rewarded)
    {
        if (rewarded) CloseAndGiveRewards(true);
    }

    public void CloseAndGiveRewards(bool doubleRewards)
    {
        if (rewardsClaimed) return;
        rewardsClaimed = true;
        PlayRewardAttractions();
        if (panel != null) panel.SetActive(false);
        if (playerAnimator != null) playerAnimator.OnSpreadHands(false);
        if (doubleRewards) GiveDoubledShare();
        if (Meta.LeaderboardManager.instance) Meta.LeaderboardManager.instance!.RegenerateBotLeaderboard();
        if (levelController != null) levelController.ShowMenuBackground();
        if (tutorial is { IsRunning: true }) tutorial.OnFirstLevelComplete();
        LevelBus.RaiseOnLevelFinished();
    }

    /// <summary>What the ad adds to the reward granted at the win: the gold once more, and a second chest or its stand-in gold.</summary>
    private void GiveDoubledShare()
    {
        int gold = cachedGoldValue;
        if (HasChest && freeSlotsAtWin < 2) gold += ChestStandInGold;
        if (economic) economic!.AddGold(gold, toggleStatsTarget, false);
        var recipe = Recipe;
        if (recipe is not null && freeSlotsAtWin >= 2) chestManager!.AddChest(recipe);
    }

    public void GiveRewards(bool doubleRewards)
    {
        int free = HasChest ? chestManager!.FreeSlotCount() : 0;
        int gold = doubleRewards ? 2 * cachedGoldValue : cachedGoldValue;
        // The second chest of a doubled reward is paid in coins when no slot is left for it.
        if (doubleRewards && HasChest && free < 2) gold += ChestStandInGold;
        if (economic) economic!.AddGold(gold, toggleStatsTarget, false);
        if (!chestManager) return;
        var recipe = Recipe;
        if (recipe is null)
        {
            Log.Warning($"{LogTag} No completionChestConfig found in current level!");
            return;
        }
        chestManager!.AddChest(recipe);
        if (doubleRewards && free >= 2) chestManager.AddChest(recipe);
    }

    public void PlayRewardAttractions()
    {
        if (currentChestSprite is null) return;
        StopRoutine(chestFlight);
        chestFlight = StartRoutine(Wait.Seconds(chestAttractionDelay), chestFlightNow ??= ChestFlight);
    }

    private void ChestFlight()
    {
        chestFlight = null;
        var emitter = chestAttractionParticle;
        if (emitter != null && toggleGearTarget != null && currentChestSprite is not null)
        {
            emitter.Sprite = currentChestSprite;
            if (chestAttractionHolder != null) chestAttractionHolder.SetActive(true);
            emitter.SetTarget(toggleGearTarget);
            emitter.Stop();
            emitter.Play();
        }
        StopRoutine(chestHide);
        chestHide = StartRoutine(Wait.Seconds(particleEffectDuration), chestHideNow ??= HideChestAfterFlight);
    }

    private void HideChestAfterFlight()
    {
        chestHide = null;
        if (chestAttractionParticle != null) chestAttractionParticle.Stop();
        if (chestAttractionHolder != null) chestAttractionHolder.SetActive(false);
    }

    public void CleanupChestEffect()
    {
        StopRoutine(chestHide);
        chestHide = null;
        if (chestAttractionHolder == null || !chestAttractionHolder.ActiveSelf) return;
        if (chestAttractionParticle != null) chestAttractionParticle.Stop();
        chestAttractionHolder.SetActive(false);
    }

}
