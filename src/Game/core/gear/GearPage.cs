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

    public bool IsOpen => page is not null && page.ActiveSelf;

    protected override void Awake() => closeButton?.OnClick.AddListener(Close);

    protected override void Start()
    {
        if (equipment == null) equipment = Equipment.instance;
        if (equipment == null) return;
        subscribed = equipment;
        subscribed.OnItemEquipped += OnEquipmentChanged;
        UndoOnDestroy(subscribed, s => s.OnItemEquipped -= OnEquipmentChanged);
        subscribed.OnItemUnequipped += OnEquipmentChanged;
        UndoOnDestroy(subscribed, s => s.OnItemUnequipped -= OnEquipmentChanged);
        RefreshBonuses();
    }

    protected override void OnDestroy()
    {
        closeButton?.OnClick.RemoveListener(Close);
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
