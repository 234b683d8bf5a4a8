using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The gear page: the worn item of every slot with its level and rarity, tap one for its popup, and the
/// stat bonuses the worn set adds up to. The menu opens and closes it.
/// </summary>
public sealed class GearPage : Component
{
    public GameObject? page;
    public EquipmentUI? equipmentUI;
    public Equipment? equipment;
    public Transform? bonusRowsContainer;
    public GameObject? bonusRowPrefab;
    public Label? emptyText;
    public Button? closeButton;
    public readonly List<ItemParameterUI> bonusRows = new();

    private readonly StatsContainer total = new();
    private Equipment? subscribed;
    // The page first starts in play, at its first showing: its handlers and the room for their undos are made with it.
    private Action? onClose;
    private Action<ItemEntity, EquipmentSlot>? onChanged;

    public GearPage()
    {
        onClose = Close;
        onChanged = OnEquipmentChanged;
        ReserveUndos(onDestroy: 2);
    }

    public bool IsOpen => page is not null && page.ActiveSelf;

    protected override void Awake() => closeButton?.OnClick.AddListener(onClose ??= Close);

    protected override void Start()
    {
        if (equipment == null) equipment = Equipment.instance;
        if (equipment == null) return;
        subscribed = equipment;
        onChanged ??= OnEquipmentChanged;
        subscribed.OnItemEquipped += onChanged;
        UndoOnDestroy(subscribed, onChanged, Equipment.StopEquipped);
        subscribed.OnItemUnequipped += onChanged;
        UndoOnDestroy(subscribed, onChanged, Equipment.StopUnequipped);
        RefreshBonuses();
    }

    protected override void OnDestroy()
    {
        if (onClose is not null) closeButton?.OnClick.RemoveListener(onClose);
        if (subscribed is null) return;
        subscribed = null;
    }

    public void Open()
    {
        if (page is null) return;
        page.SetActive(true);
        // The slots show the worn set from the first drawn frame, also on the page's first opening.
        if (equipmentUI != null) equipmentUI.Refresh();
        RefreshBonuses();
    }

    public void Close()
    {
        if (page is not null) page.SetActive(false);
    }

    /// <summary>One row per stat the worn items raise (or lower), in stat order.</summary>
    public void RefreshBonuses()
    {
        total.Clear();
        if (equipment != null)
            for (var slot = EquipmentSlot.Weapon; slot <= EquipmentSlot.None; slot++)
                if (equipment.GetEquippedItem(slot) is { } item) total.AddStats(item.StatBonuses);
        int index = 0;
        for (var stat = StatType.Damage; stat <= StatType.Bleed; stat++)
        {
            float v = total.GetStat(stat);
            if (v == 0f) continue;
            ItemDetails.NextRow(bonusRows, ref index, bonusRowPrefab, bonusRowsContainer, showEqualArrow: false)?.Init(stat, v, ComparisonType.Equal);
        }
        ItemDetails.HideFrom(bonusRows, index);
        if (emptyText is not null) emptyText.GameObject.SetActive(index == 0);
    }

    private void OnEquipmentChanged(ItemEntity item, EquipmentSlot slot) => RefreshBonuses();
}
