using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// One equipment slot: the worn item's icon, "Level N" and a background in its rarity colour. An item
/// arriving in an empty slot pops in with a sound; one leaving or being replaced drops out first.
/// </summary>
public sealed class InventorySlotUI : Component
{
    public const string MissingPopupError = "[InvertorySlotUI] itemInfoUI is null!";

    public EquipmentSlot slot;
    public Image? image;
    public Label? levelText;
    public Sprite? defaultIcon;
    public Button? infoButton;
    public Image? slotBg;
    public Animator? animator;
    public string getAnimationName = "Get";
    public string dropTriggerName = "Drop";
    public float swapDelay = 0.3f;
    /// <summary>Shown while the slot is empty (its name), in place of a silhouette icon.</summary>
    public GameObject? emptyLabel;

    private int getHash, dropHash;
    private ItemEntity? currentItemEntity;
    // The entity a running swap will show; a refresh asking for it again changes nothing.
    private ItemEntity? incomingEntity;
    private bool isInitialized;
    private int lastRemovalFrame = -1;
    private ItemInfoUI? itemInfoUI;
    private WaitForSeconds swapWait = null!;
    private Routine? swapRoutine, clearRoutine;

    public EquipmentSlot Slot => slot;

    /// <summary>The entity last given, shown at once or after the swap delay.</summary>
    public ItemEntity? CurrentItemEntity { get; private set; }

    /// <summary>The entity on display now.</summary>
    public ItemEntity? DisplayedItemEntity => currentItemEntity;

    // Null in a copy (delegates are not copied): a copy wires its own button when it wakes.
    private Action? showInfo;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (!string.IsNullOrEmpty(getAnimationName)) getHash = Animator.StringToHash(getAnimationName);
        if (!string.IsNullOrEmpty(dropTriggerName)) dropHash = Animator.StringToHash(dropTriggerName);
        if (showInfo is null) Prepare();
    }

    /// <summary>Wires the info button and makes the swap's wait and body while the scene is built, so the slot's first showing makes neither.</summary>
    public void Prepare()
    {
        if (showInfo is not null) return;
        showInfo = ShowInfo;
        infoButton?.OnClick.AddListener(showInfo);
        swapWait = new WaitForSeconds(swapDelay);
        swap = new Swap(this);
        clearLater = ClearUnlessReplaced;
    }

    protected override void OnDestroy()
    {
        if (showInfo is not null) infoButton?.OnClick.RemoveListener(showInfo);
    }

    public void SetItem(ItemEntity? itemEntity, ItemInfoUI? _itemInfoUI)
    {
        CurrentItemEntity = itemEntity;
        itemInfoUI = _itemInfoUI;
        if (infoButton is not null) infoButton.Interactable = _itemInfoUI != null;

        if (!isInitialized)
        {
            StopTransitions();
            if (itemEntity is null) Clear();
            else Show(itemEntity);
            isInitialized = true;
            return;
        }
        // Unchanged (what is shown, or what a running swap brings): a pending clear or swap is left to finish.
        if (ReferenceEquals(itemEntity, swapRoutine is not null ? incomingEntity : currentItemEntity)) return;
        StopTransitions();
        bool visible = GameObject.ActiveInHierarchy;

        if (itemEntity is null)
        {
            lastRemovalFrame = Time.FrameCount;
            SetDropTrigger();
            currentItemEntity = null;
            if (visible) clearRoutine = StartRoutine(null, clearLater ??= ClearUnlessReplaced);
            else Clear();
            return;
        }
        if (!visible)
        {
            Show(itemEntity);
            return;
        }
        bool replacement = currentItemEntity is not null || Time.FrameCount == lastRemovalFrame;
        if (replacement) SetDropTrigger();
        incomingEntity = itemEntity;
        swapRoutine = ShowAfterSwap(itemEntity, arrival: !replacement).Start();
    }

    /// <summary>The slot's info button: the worn item's popup, with the item-card sound.</summary>
    public void ShowInfo()
    {
        var entity = CurrentItemEntity;
        if (entity is null) return;
        if (itemInfoUI != null) itemInfoUI.Show(entity);
        else Log.Error(MissingPopupError);
        ItemDetails.PlayItemCardSound();
    }

    // The swap waits in a kept body, the clearing in a kept call: neither makes anything once warm.
    private Swap? swap;
    private Action? clearLater;

    private Swap ShowAfterSwap(ItemEntity entity, bool arrival) =>
        (swap is not null && swap.IsFreeFor(this) ? swap : swap = new Swap(this)).Of(entity, arrival);

    /// <summary>After the swap's wait the item shows; an arrival (nothing replaced) also plays its entrance and sound.</summary>
    internal sealed class Swap(InventorySlotUI slot) : KeptRoutine(slot)
    {
        private ItemEntity? entity;
        private bool arrival, waited;

        public Swap Of(ItemEntity shown, bool arrives)
        {
            Begin();
            (entity, arrival, waited) = (shown, arrives, false);
            return this;
        }

        protected override bool Step()
        {
            if (!waited)
            {
                waited = true;
                return Yield(slot.swapWait);
            }
            var shown = entity!;
            entity = null;
            slot.swapRoutine = null;
            slot.incomingEntity = null;
            slot.Show(shown);
            if (!arrival) return false;
            if (slot.animator is not null && slot.getHash != 0) slot.animator.Play(slot.getHash, 0, 0f);
            ItemDetails.PlayItemCardSound();
            return false;
        }
    }

    // One frame later, unless an item came in meanwhile: a same-frame equip after an unequip is a replacement.
    private void ClearUnlessReplaced()
    {
        clearRoutine = null;
        if (currentItemEntity is null && swapRoutine is null) Clear();
    }

    private void StopTransitions()
    {
        StopRoutine(swapRoutine);
        StopRoutine(clearRoutine);
        swapRoutine = clearRoutine = null;
        incomingEntity = null;
    }

    private void SetDropTrigger()
    {
        if (animator is not null && dropHash != 0) animator.SetTrigger(dropHash);
    }

    private void Show(ItemEntity entity)
    {
        currentItemEntity = entity;
        if (image is not null)
        {
            image.Sprite = ItemDetails.Icon(entity.ItemData);
            image.Enabled = true;
        }
        if (levelText is not null)
        {
            levelText.Text = ItemDetails.LevelText(entity.IterationNumber);
            levelText.GameObject.SetActive(true);
        }
        if (slotBg is not null) slotBg.Color = ItemDetails.RarityColor(entity.Rarity);
        if (emptyLabel is not null) emptyLabel.SetActive(false);
    }

    private void Clear()
    {
        currentItemEntity = null;
        if (image is not null)
        {
            image.Sprite = defaultIcon;
            image.Enabled = defaultIcon is not null;
        }
        if (levelText is not null)
        {
            levelText.Text = "";
            levelText.GameObject.SetActive(false);
        }
        if (slotBg is not null) slotBg.Color = Color.White;
        if (emptyLabel is not null) emptyLabel.SetActive(true);
    }
}
