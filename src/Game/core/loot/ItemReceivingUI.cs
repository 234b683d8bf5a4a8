using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The new-item panel: the new item's card, swiped right to equip or left to sell, beside the card of
/// the item worn in its slot. A second instance is the trader's panel, where a left swipe refuses.
/// </summary>
public sealed class ItemReceivingUI : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    /// <summary>The chests, whose items come through this panel one by one; the chest builder hands them over.</summary>
    public IChestItems? chests;

    public const string MissingSwipeError = "[ItemReceivingUI] SwipeDecisionUI component not found!";
    public const float HideDelay = 0.25f;

    public GameObject? panel;
    public Animator? myAnim;
    public ItemCardUI? newItemCardUI;
    public ItemCardUI? equippedItemCardUI;
    public Vector2 newCardPositionWithEquipped = new(0f, -370f);
    public Vector2 newCardPositionAlone = new(0f, 0f);
    public SwipeDecisionUI? swipeDecision;
    public CanvasGroup? sellIndicator;
    public CanvasGroup? equipIndicator;
    public RectTransform? indicatorsContainer;
    public GameObject? leftArrow;
    public GameObject? rightArrow;
    public GameObject? decideText2Cards;
    public GameObject? decideText1Card;
    public GameObject? equippedText;
    public Label? sellPriceText;
    public GameObject? itemAttractionHolder;
    public UIParticleEmitter? itemAttractionParticle;
    public float particleEffectDuration = 2f;

    private ItemEntity? itemToEquip;
    private RectTransform? newItemRect;
    private EquipmentManager? equipmentManager;
    private Routine? particleRoutine;
    private Routine? hideRoutine;
    private bool subscribed;
    // One decision per opening: a second swipe within the hide delay must not equip and sell the same item.
    private bool decisionTaken;

    /// <summary>The hero's pose while a new item waits: hands spread when it opens, lowered once decided (a chest's items as one).</summary>
    public event Action<bool>? OnSpreadHands;

    /// <summary>The item on the new card.</summary>
    public ItemEntity? ItemToEquip => itemToEquip;

    /// <summary>The panel is showing and waits for its decision.</summary>
    public bool IsWaitingForDecision => panel != null && panel.ActiveSelf && !decisionTaken;

    /// <summary>The panel is showing: waiting for its decision or for the hide that carries the decision out.</summary>
    public bool IsShowing => panel != null && panel.ActiveSelf;

    protected override void Awake()
    {
        newItemRect = newItemCardUI?.Transform as RectTransform;
        swipeDecision ??= GetComponent<SwipeDecisionUI>();
        if (swipeDecision is null)
        {
            Log.Error(MissingSwipeError);
            return;
        }
        swipeDecision.SetSwipeTarget(newItemRect);
        swipeDecision.SetIndicators(sellIndicator, equipIndicator);
        swipeDecision.OnSwipeLeft += Sell;
        UndoOnDestroy(swipeDecision, s => s.OnSwipeLeft -= Sell);
        swipeDecision.OnSwipeRight += Equip;
        UndoOnDestroy(swipeDecision, s => s.OnSwipeRight -= Equip);
        subscribed = true;
        SetTexts(two: false, sellShown: false);
        // The waits a decision takes are kept from the panel's wake: its first decision in play makes none.
        Wait.Seconds(HideDelay);
        Wait.Seconds(particleEffectDuration);
    }

    protected override void Start()
    {
        equipmentManager ??= EquipmentManager.instance;
        if (itemAttractionHolder is not null) itemAttractionHolder.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (!subscribed || swipeDecision is null) return;
        subscribed = false;
    }

    /// <summary>The manager whose flow this panel carries out; set by the builder, else the scene's.</summary>
    public void SetManager(EquipmentManager manager) => equipmentManager = manager;

    public void OpenReceivingUI(ItemEntity newItem, ItemEntity? equippedItem, bool isTrader)
    {
        swipeDecision?.ResetCard();
        StopRoutine(hideRoutine);
        hideRoutine = null;
        decisionTaken = false;
        itemToEquip = newItem;
        newItemCardUI?.Init(newItem, equippedItem);

        bool two = equippedItem is not null;
        var rest = two ? newCardPositionWithEquipped : newCardPositionAlone;
        if (equippedItemCardUI is not null)
        {
            equippedItemCardUI.GameObject.SetActive(two);
            if (two)
            {
                equippedItemCardUI.Init(equippedItem, newItem);
                equippedItemCardUI.SetAnimatorEnabled(false);
            }
        }
        // A left swipe sells even without a worn item: the card shows it, with its price, as it shows the equip.
        SetTexts(two, sellShown: true);
        if (leftArrow is not null) leftArrow.SetActive(true);

        newItemCardUI?.SetAnimatorEnabled(true);
        if (newItemRect is not null) newItemRect.AnchoredPosition = rest;
        if (indicatorsContainer is not null) indicatorsContainer.AnchoredPosition = new Vector2(indicatorsContainer.AnchoredPosition.X, rest.Y);
        swipeDecision?.Initialize(rest);

        if (panel is not null) panel.SetActive(true);
        if (myAnim is not null)
        {
            myAnim.Rebind();
            myAnim.Update(0f);
        }
        if (sellPriceText is not null && equipmentManager != null)
        {
            // Into the label's own letters: a card opening makes no string.
            Span<char> price = stackalloc char[17];
            price[0] = '+';
            int digits = NumberFormatter.WriteNumber(equipmentManager.GetLevelSellPrice(), price[1..]).Length;
            sellPriceText.SetText(price[..(digits + 1)]);
        }
        if (IsChestEnd(first: true)) Listeners.Raise(OnSpreadHands, true, "ItemReceivingUI.OnSpreadHands");
        if (tutorial is { IsRunning: true }) tutorial.FirsItemSelected();
    }

    /// <summary>A swipe to the right: the icon flies to its slot, and the item is equipped once the panel has hidden.</summary>
    public void Equip()
    {
        if (!TakeDecision()) return;
        var item = itemToEquip;
        PlayItemAttractionToSlot(item, equipmentManager != null ? equipmentManager.GetInventorySlotForItem(item) : null);
        Decide(item, equip: true);
    }

    /// <summary>A swipe to the left: the item is sold (or refused at the trader) once the panel has hidden.</summary>
    public void Sell()
    {
        if (!TakeDecision()) return;
        var item = itemToEquip;
        CleanupItemAttraction();
        Decide(item, equip: false);
    }

    private bool TakeDecision()
    {
        if (decisionTaken || panel == null || !panel.ActiveSelf) return false;
        if (equipmentManager == null)
        {
            Log.Error("[ItemReceivingUI] No equipment manager carries out the decision.");
            return false;
        }
        decisionTaken = true;
        if (IsChestEnd(first: false))
        {
            Listeners.Raise(OnSpreadHands, false, "ItemReceivingUI.OnSpreadHands");
            if (tutorial is { IsRunning: true }) tutorial.IsReceivingFromChest();
        }
        return true;
    }

    // A chest's items count as one offer: its first item opens it and its last one decides it.
    private bool IsChestEnd(bool first)
    {
        if (chests is null || (chests is Component live && !live) || !chests.IsReceivingFromChest) return true;
        return first ? chests.IsFirstChestItem() : chests.IsLastChestItem();
    }

    // One decision per opened card: what it was is kept beside the kept call, so deciding makes nothing.
    private ItemEntity? decidedItem;
    private bool decidedEquip;
    private Action? hideThenCarryOut, stopAttraction;

    // Made with the panel, so that its first decision in play makes none of them (a copy makes its own).
    public ItemReceivingUI()
    {
        hideThenCarryOut = HideThenCarryOut;
        stopAttraction = StopAttraction;
    }

    private void Decide(ItemEntity? item, bool equip)
    {
        decidedItem = item;
        decidedEquip = equip;
        hideRoutine = StartRoutine(Wait.Seconds(HideDelay), hideThenCarryOut ??= HideThenCarryOut);
    }

    private void HideThenCarryOut()
    {
        hideRoutine = null;
        if (panel is not null) panel.SetActive(false);
        var item = decidedItem;
        decidedItem = null;
        if (decidedEquip) equipmentManager!.EquipItemSelected(item);
        else equipmentManager!.SellItem(item);
    }

    /// <summary>The item's icon flies to its slot widget, keeping its proportions with its longer side at the emitter's start size.</summary>
    public void PlayItemAttractionToSlot(ItemEntity? item, InventorySlotUI? target)
    {
        var emitter = itemAttractionParticle;
        if (emitter == null || target == null || target.Transform is not RectTransform targetRect) return;
        var icon = ItemDetails.Icon(item?.ItemData);
        if (icon is null) return;
        emitter.Sprite = icon;
        float aspect = icon.Width / (float)icon.Height;
        float s = emitter.StartSize;
        emitter.StartSizeXY = aspect > 1f ? new Vector2(s, s / aspect) : new Vector2(s * aspect, s);
        if (itemAttractionHolder is not null) itemAttractionHolder.SetActive(true);
        if (newItemRect is not null && newItemRect.TryGetCanvasRect(out var centre, out var size)) emitter.SetSource(centre, size * 0.3f);
        emitter.TargetSource = targetRect;
        emitter.Stop();
        emitter.Play();
        StopRoutine(particleRoutine);
        particleRoutine = StartRoutine(Wait.Seconds(particleEffectDuration), stopAttraction ??= StopAttraction);
    }

    /// <summary>Stops the flying icon and hides its holder.</summary>
    public void CleanupItemAttraction()
    {
        StopRoutine(particleRoutine);
        particleRoutine = null;
        bool shown = itemAttractionHolder is not null && itemAttractionHolder.ActiveSelf;
        if (itemAttractionParticle != null && shown) itemAttractionParticle.Stop();
        if (shown) itemAttractionHolder!.SetActive(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CleanupItemAttraction();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) CleanupItemAttraction();
    }

    private void StopAttraction()
    {
        particleRoutine = null;
        if (itemAttractionParticle != null) itemAttractionParticle.Stop();
        if (itemAttractionHolder is not null) itemAttractionHolder.SetActive(false);
    }

    private void SetTexts(bool two, bool sellShown)
    {
        if (decideText2Cards is not null) decideText2Cards.SetActive(two);
        if (decideText1Card is not null) decideText1Card.SetActive(!two);
        if (equippedText is not null) equippedText.SetActive(two);
        if (leftArrow is not null) leftArrow.SetActive(false);
        if (sellIndicator is not null) sellIndicator.GameObject.SetActive(sellShown);
    }
}
