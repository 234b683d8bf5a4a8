/*
 * Fills a popup with one item's texts, icon and stat rows, shows it, and closes it on the close
 * button, on a completed level or when its delay runs out. Show is the way in and starts the delay
 * afresh at each call. The three ways of closing all end in CloseUI, which cancels the delay and
 * plays the card sound. The object's own active flag is the open state, so no separate flag has to
 * be kept in step.
 */
using System.Collections;
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>The popup of a worn item, opened from its slot: its texts, icon and stat rows; it closes by itself after a while.</summary>
public sealed class ItemInfoUI : Component
{
    public const string MissingItemWarning = "[ItemInfoUI] ItemEntity or ItemData is null";
    public const string MissingCloseButtonError = "[ItemInfoUI] buttonClose is null";

    public Label? itemNameText;
    public Label? itemRarityText;
    public Label? itemLevelText;
    public Image? itemIconImage;
    public Transform? itemParametersContainer;
    public GameObject? itemParameterPrefab;
    public bool showEqualArrow = true;
    public Image? BackMain;
    public Image? Header;
    public Image? ItemHolder;
    public float autoHideDelay = 6f;
    public readonly List<ItemParameterUI> parameterPool = new();
    public int currentParameterIndex;
    public Button? buttonClose;

    private Routine? autoHideRoutine;
    /// <summary>
    /// Made once in Awake from autoHideDelay and reused at each showing, so a delay changed later
    /// has no effect.
    /// </summary>
    private WaitForSeconds autoHideWait = null!;

    /// <summary>The item last shown.</summary>
    public ItemEntity? ShownItem { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake()
    {
        autoHideWait = new WaitForSeconds(autoHideDelay);
        if (buttonClose is not null) buttonClose.OnClick.AddListener(CloseUI);
        else Log.Error(MissingCloseButtonError);
        LevelBus.LevelCompleted += OnLevelCompleted;
        UndoOnDestroy(() => LevelBus.LevelCompleted -= OnLevelCompleted);
    }

    // Built open so that it wakes with the scene; closed until a slot opens it.
    protected override void Start()
    {
        // An item shown before Start runs has already set ShownItem, and the popup then stays
        // open.
        if (ShownItem is null) GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        buttonClose?.OnClick.RemoveListener(CloseUI);
    }

    public void Show(ItemEntity? entity)
    {
        // A refused call changes nothing: an open popup keeps its earlier item and its running
        // delay.
        if (entity?.ItemData is null)
        {
            Log.Warning(MissingItemWarning);
            return;
        }
        ShownItem = entity;
        Transform.LocalRotation = Quaternion.Identity;
        ItemDetails.FillTexts(entity, itemNameText, itemRarityText, itemLevelText, itemIconImage);
        currentParameterIndex = ItemDetails.FillRows(entity, null, false, parameterPool, itemParameterPrefab, itemParametersContainer, showEqualArrow);
        var color = ItemDetails.RarityColor(entity.Rarity);
        ItemDetails.Tint(BackMain, color);
        ItemDetails.Tint(Header, color);
        if (itemNameText) itemNameText!.Color = Label.InkFor(color);
        ItemDetails.Tint(ItemHolder, color);
        GameObject.SetActive(true);
        // Without this stop, an item shown 5 seconds into a 6 second delay would be closed after 1
        // second by the earlier routine.
        StopRoutine(autoHideRoutine);
        autoHideRoutine = StartRoutine(AutoHide());
    }

    public void CloseUI()
    {
        StopRoutine(autoHideRoutine);
        autoHideRoutine = null;
        GameObject.SetActive(false);
        var sounds = SoundsManager.instance;
        if (sounds != null) sounds.PlayItemCardSound();
    }

    private IEnumerator AutoHide()
    {
        yield return autoHideWait;
        // Cleared first, so that CloseUI does not stop the very routine it is called from.
        autoHideRoutine = null;
        CloseUI();
    }

    // A won level closes an open popup; one already closed stays silent.
    private void OnLevelCompleted(bool showReward)
    {
        if (IsOpen) CloseUI();
    }
}
