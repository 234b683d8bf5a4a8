/*
 * Runs one trade from opening to report. Open picks an item, prices it and hands it to
 * EquipmentManager's trader panel; the swipe then settles buy, steal or refuse, and wasSteal
 * carries that choice to OnItemReceived when the panel has finished. A purchase or refusal goes on
 * to a delayed report, while a theft starts a fight and reports only after OnBattleEnded brings a
 * win. The flags isActive, decided and wasSteal are shared by these callbacks, and Open must reset
 * them before the panel is shown.
 */
using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// A trader offers one item on the trader's item card: swiped right it is bought when the gold covers the
/// price and stolen otherwise, which the trader answers with a fight; swiped left it is left with him.
/// </summary>
public sealed class Trader : Encounter, ITradeState
{
    /// <summary>Seconds between the end of the trade (item taken, or the won fight) and the report.</summary>
    public const float ContinueDelay = 1f;

    public static Trader? instance;

    /// <summary>A trade runs, from the opening to its report; a won fight drops no loot meanwhile.</summary>
    public bool isActive;

    public EquipmentManager? equipmentManager;
    public BattleController? battleController;
    public ItemsDatabase? itemsDatabase;
    public Economic? economic;
    public SwipeDecisionUI? swipeDecisionUI;

    public Label? itemPrice, itemPrice2, buyOrStealText;

    /// <summary>The card's right cue, which reads "Buy" or "Steal" too.</summary>
    public Label? rightCueText;
    public GameObject? priceHolder, stealRedArrow;
    public Image? zoneBuyOrSteal, greenArrowImg;
    public Color buyColor = Color.FromHex("#9BE3A5"), stealColor = Color.FromHex("#FF8A70");
    public Color buyZoneColor = new(0.16f, 0.36f, 0.22f, 0.92f), stealZoneColor = new(0.45f, 0.12f, 0.09f, 0.92f);
    public MoralChoiceCharacter? traderCharacter;

    /// <summary>
    /// Set at the swipe and read later by OnItemReceived and OnBattleEnded, so it has to outlive
    /// the card and the fight.
    /// </summary>
    public bool wasSteal;
    public ItemEntity? itemToTrade;
    /// <summary>
    /// Fixed by UpdateUI, so the gold taken at the swipe is the amount the card showed.
    /// </summary>
    public int price;

    public bool IsTrading => isActive;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        base.Awake();
        if (swipeDecisionUI != null)
        {
            swipeDecisionUI.OnSwipeLeft += OnChooseDiscard;
            // Each subscription is paired with its removal, so a destroyed trader is not called by
            // objects that outlive it.
            UndoOnDestroy(() => swipeDecisionUI.OnSwipeLeft -= OnChooseDiscard);
            swipeDecisionUI.OnSwipeRight += OnChooseBuyOrSteal;
            UndoOnDestroy(() => swipeDecisionUI.OnSwipeRight -= OnChooseBuyOrSteal);
        }
        if (equipmentManager != null)
        {
            equipmentManager.OnFinishItemReceiving += OnItemReceived;
            UndoOnDestroy(() => equipmentManager.OnFinishItemReceiving -= OnItemReceived);
        }
        if (battleController != null)
        {
            battleController.OnBattleEnded += OnBattleEnded;
            UndoOnDestroy(() => battleController.OnBattleEnded -= OnBattleEnded);
        }
    }

    protected override void Start()
    {
        // A reference that is already set is kept; the shared instance only fills a gap.
        itemsDatabase ??= ItemsDatabase.instance;
        economic ??= Economic.instance;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singletons.Release(ref instance, this);
    }

    public void ShowPanel(SublevelController controller) => Open(controller);

    public override void Open(SublevelController controller)
    {
        sublevelController = controller;
        isActive = true;
        wasSteal = false;
        decided = false;
        itemToTrade = itemsDatabase != null ? itemsDatabase.GetRandomItem() : null;
        // Needs itemToTrade chosen first, since it returns at once on null.
        UpdateUI();
        // With no equipment manager nothing would raise OnFinishItemReceiving, so the trade is
        // ended directly as a refusal: wasSteal is false here, which leads to the delayed report.
        if (equipmentManager != null) equipmentManager.OpenTraderPanel(itemToTrade);
        else OnItemReceived(false);
    }

    public void UpdateUI()
    {
        if (itemToTrade is null) return;
        price = economic != null ? economic.GetGoldPrice(SublevelEventType.Trader) : 0;
        string shown = NumberFormatter.FormatNumber(price);
        if (itemPrice != null) itemPrice.Text = "-" + shown;
        if (itemPrice2 != null) itemPrice2.Text = shown;
        // Read after price is set, because CanPay compares against that field. Without an Economic
        // the price is 0 yet CanPay is false, so the card reads "Steal".
        bool buy = CanPay();
        if (buyOrStealText != null)
        {
            buyOrStealText.Text = buy ? "Buy" : "Steal";
            buyOrStealText.Color = buy ? buyColor : stealColor;
        }
        if (rightCueText != null) rightCueText.Text = buy ? "Buy" : "Steal";
        if (zoneBuyOrSteal != null) zoneBuyOrSteal.Color = buy ? buyZoneColor : stealZoneColor;
        if (stealRedArrow != null) stealRedArrow.SetActive(!buy);
        if (greenArrowImg != null) greenArrowImg.Enabled = buy;
        if (priceHolder != null) priceHolder.SetActive(buy);
    }

    private bool CanPay() => economic != null && economic.IsEnoughGold(price);

    // Both handlers run at the swipe, before the card's own equip or refusal a moment later.
    private bool decided;

    /// <summary>
    /// A swipe can arrive here or through swipeDecisionUI's events; both lead to the same handlers,
    /// and decided lets only the first one count.
    /// </summary>
    protected override void OnSwipeLeft() => OnChooseDiscard();

    protected override void OnSwipeRight() => OnChooseBuyOrSteal();

    public void OnChooseBuyOrSteal()
    {
        if (!isActive || decided) return;
        decided = true;
        if (CanPay())
        {
            wasSteal = false;
            // CanPay is true only with a non-null economic, which is what the "!" relies on.
            economic!.TakeGold(price);
            if (equipmentManager != null) equipmentManager.isTraderPanelOpen = false;
        }
        else wasSteal = true;
    }

    public void OnChooseDiscard()
    {
        if (!isActive || decided) return;
        decided = true;
        wasSteal = false;
        SpreadHands(false);
    }

    /// <summary>
    /// wasEquipped only decides the smile; the theft branch is taken before it is looked at.
    /// </summary>
    public void OnItemReceived(bool wasEquipped)
    {
        if (!isActive || !IsOpen) return;
        if (wasSteal)
        {
            // The stolen item stays worn whatever the fight's outcome.
            SpreadHands(false);
            // The fight gets no controller, unlike the run-or-fight one, so this class keeps its
            // own and reports after the win.
            if (battleController != null) battleController.StartBattle(null, false);
            return;
        }
        if (wasEquipped && traderCharacter != null) traderCharacter.Smile();
        SpreadHands(false);
        ContinueMovingAfterDelay(ContinueDelay);
    }

    public void OnBattleEnded(bool playerWon)
    {
        // The event is also raised for fights the trader did not start; wasSteal and isActive
        // together pick out the one that follows a theft.
        if (!isActive || !playerWon || !wasSteal) return;
        Log.Info("[Trader] Player won the battle after stealing.");
        ContinueMovingAfterDelay(ContinueDelay);
    }

    public void ContinueMovingAfterDelay(float delay) => RunSequence(ContinueMoving(delay));

    private IEnumerator ContinueMoving(float delay)
    {
        Log.Info($"[Trader] Starting delay of {delay} seconds");
        yield return Wait.Seconds(delay);
        Log.Info("[Trader] Delay finished - completing sublevel event");
        Report(TakeController());
        // Cleared only after the report, so IsTrading stays true through the whole wait.
        isActive = false;
    }

    public override void CloseEncounter()
    {
        // With isActive cleared, a late swipe, item or battle event returns at its first check.
        base.CloseEncounter();
        isActive = false;
        wasSteal = false;
        decided = false;
    }
}
