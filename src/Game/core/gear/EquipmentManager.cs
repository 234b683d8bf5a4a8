using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Core;

/// <summary>
/// The road of every new item: shown (after a fight, lying in the world first), decided on the new-item
/// panel, then equipped or sold, and announced by <see cref="OnFinishItemReceiving"/>. Keeps the queue of
/// slots robbers emptied and answers the loot draws' questions about the worn set.
/// </summary>
public sealed class EquipmentManager : Component
{
    public const float DroppedItemDelay = 2f;
    private const string LogSource = "EquipmentManager";

    public static EquipmentManager? instance;

    public Equipment? playerEquipment;
    public ItemReceivingUI? itemReceivingUI;
    public ItemReceivingUI? traderUI;
    public DroppedItem? droppedItem;
    public EquipmentUI? battleEquipmentUI;
    public EquipmentUI? mainMenuEquipmentUI;
    public bool isTraderPanelOpen;
    private readonly Queue<EquipmentSlot> stolenSlots = new();
    // The dropped item's while, taken with the manager, so that the first fight's loot makes no wait.
    private readonly WaitForSeconds droppedItemWait = Wait.Seconds(DroppedItemDelay);

    /// <summary>Raised when a panel opens.</summary>
    public Action? OnStartItemReceiving;

    /// <summary>Raised when the decision is carried out: true equipped, false sold, refused, or nothing to receive.</summary>
    public Action<bool>? OnFinishItemReceiving;

    public IFight? battleController;
    public ItemsDatabase? itemsDatabase;

    /// <summary>The road's trader: the fight after a theft pays with the stolen item, not with loot.</summary>
    public ITradeState? trade;

    private IFight? subscribedBattle;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        openings.Add(new ReceivePanelOpening(this));
    }

    protected override void Start()
    {
        if (Seam.Live(battleController) is not null)
        {
            subscribedBattle = battleController!;
            subscribedBattle.OnBattleStarted += OnBattleStarted;
            UndoOnDestroy(subscribedBattle, s => s.OnBattleStarted -= OnBattleStarted);
            subscribedBattle.OnBattleEnded += OnBattleEnded;
            UndoOnDestroy(subscribedBattle, s => s.OnBattleEnded -= OnBattleEnded);
        }
        if (itemsDatabase == null) itemsDatabase = ItemsDatabase.instance;
    }

    protected override void OnDestroy()
    {
        if (subscribedBattle is not null)
        {
            subscribedBattle = null;
        }
        Singletons.Release(ref instance, this);
    }

    /// <summary>An item found in the world (a kill): shown lying there, then the panel two seconds later.</summary>
    public void OpenReceiveItemPanel(ItemEntity? newItem) => StartOpening(newItem, true, false, DroppedItemDelay);

    /// <summary>A chest's item: the panel at the next frame.</summary>
    public void OpenReceiveItemFromChestPanel(ItemEntity? newItem) => StartOpening(newItem, false, false, 0f, fromChest: true);

    /// <summary>The trader's offer: the trader's panel at the next frame; a left swipe refuses it.</summary>
    public void OpenTraderPanel(ItemEntity? itemToTrade) => StartOpening(itemToTrade, false, true, 0f);

    public void EquipItemSelected(ItemEntity? item)
    {
        if (item is null)
        {
            Log.Error("[EquipmentManager] Cannot equip - itemToEquip is null!");
            return;
        }
        if (playerEquipment == null)
        {
            Log.Error("[EquipmentManager] Cannot equip - playerEquipment is null!");
            return;
        }
        var worn = item == fightLoot ? playerEquipment.GetEquippedItem(item.EquipmentSlot) : null;
        playerEquipment.EquipItem(item);
        if (item == fightLoot)
        {
            fightLoot = null;
            if (worn is not null && !playerEquipment.HasItemEquipped(worn)) NoteDone(worn);
        }
        Finish(true);
    }

    /// <summary>Pays the level's selling price, the same for every item, unless this is the trader's refusal.</summary>
    public void SellItem(ItemEntity? item)
    {
        if (item is not null && item == fightLoot)
        {
            fightLoot = null;
            NoteDone(item);
        }
        if (!isTraderPanelOpen) PaySale();
        Finish(false);
    }

    /// <summary>The item's own price by rarity and level; the sale pays the level's price instead.</summary>
    public int GetSellPrice(ItemEntity? item) => itemsDatabase != null ? itemsDatabase.GetItemPrice(item) : 0;

    /// <summary>What a sale pays on this level: the level's share of the next stat upgrade's price.</summary>
    public int GetLevelSellPrice()
    {
        var wallet = Economic.instance;
        return wallet != null ? wallet.GetGoldPrice(SublevelEventType.Enemy) : 0;
    }

    private void PaySale()
    {
        var wallet = Economic.instance;
        if (wallet == null)
        {
            Log.Warning("[EquipmentManager] No wallet in the scene; the sale pays nothing.");
            return;
        }
        wallet.AddGold(wallet.GetGoldPrice(SublevelEventType.Enemy), null, false);
    }

    public ItemEntity? GetEquippedItem(EquipmentSlot slot)
    {
        if (playerEquipment == null)
        {
            Log.Error("[EquipmentManager] Cannot get equipped item - playerEquipment is null!");
            return null;
        }
        return playerEquipment.GetEquippedItem(slot);
    }

    /// <summary>The kind of the worn weapon; None without one.</summary>
    public WeaponType GetEquippedWeaponType() =>
        playerEquipment != null ? playerEquipment.GetEquippedItem(EquipmentSlot.Weapon)?.ItemData?.weaponType ?? WeaponType.None : WeaponType.None;

    public void UnequipItem(ItemEntity? item)
    {
        if (item is null || playerEquipment == null) return;
        playerEquipment.UnequipItem(item.EquipmentSlot);
    }

    public void SetStolenSlot(EquipmentSlot slot) => stolenSlots.Enqueue(slot);

    /// <summary>The oldest slot a robber emptied, left in the queue; None when there is none.</summary>
    public EquipmentSlot GetStolenSlot() => stolenSlots.Count > 0 ? stolenSlots.Peek() : EquipmentSlot.None;

    public void ClearStolenSlot() => stolenSlots.TryDequeue(out _);

    /// <summary>The worn slot with the lowest item level, the earlier slot on a tie; None when nothing is worn.</summary>
    public EquipmentSlot GetLowestIterationEquippedSlot()
    {
        var lowest = EquipmentSlot.None;
        int lowestLevel = int.MaxValue;
        if (playerEquipment == null) return lowest;
        for (var slot = EquipmentSlot.Weapon; slot < EquipmentSlot.None; slot++)
        {
            var item = playerEquipment.GetEquippedItem(slot);
            if (item is null || item.IterationNumber >= lowestLevel) continue;
            lowest = slot;
            lowestLevel = item.IterationNumber;
        }
        return lowest;
    }

    public int GetAverageIterationOfEquippedItems() => playerEquipment != null ? playerEquipment.GetAverageIterationOfEquippedItems() : 1;

    /// <summary>The slot widget the item will show in: the gear page's when it is open, else the level screen's.</summary>
    public InventorySlotUI? GetInventorySlotForItem(ItemEntity? item)
    {
        if (item?.ItemData is null) return null;
        var widgets = mainMenuEquipmentUI != null && mainMenuEquipmentUI.GameObject.ActiveInHierarchy ? mainMenuEquipmentUI : battleEquipmentUI;
        return widgets != null ? widgets.GetSlot(item.EquipmentSlot) : null;
    }

    private void OnBattleStarted(GameObject? opponent)
    {
        isTraderPanelOpen = false;
        // The loot's records are made now, while the fight starts, rather than in the frame it is won: the last
        // fight's loot sold, or the worn item it replaced, is drawn again first.
        if (itemsDatabase == null) return;
        foreach (var item in doneItems) itemsDatabase.TakeBack(item);
        doneItems.Clear();
        itemsDatabase.KeepSpareItem();
    }

    // The records of a fight's loot done with: the loot sold, or the worn item its equip took off. Nothing holds
    // them once the next fight starts (the panel and its cards are done with them), so they are handed back then.
    private ItemEntity? fightLoot;
    private readonly List<ItemEntity> doneItems = new(2);

    private void NoteDone(ItemEntity item)
    {
        if (!doneItems.Contains(item)) doneItems.Add(item);
    }

    private void OnBattleEnded(bool playerWon)
    {
        if (!playerWon) return;
        if (trade is { IsTrading: true })
        {
            isTraderPanelOpen = false;
            return;
        }
        if (isTraderPanelOpen)
        {
            // The fight against the trader after a theft: the trader's item was the loot.
            isTraderPanelOpen = false;
            return;
        }
        if (Seam.Live(battleController)?.CurrentEnemyType == SublevelEventType.PVP) return;
        var item = itemsDatabase != null ? itemsDatabase.GetRandomItem() : null;
        fightLoot = item;
        StartOpening(item, true, false, DroppedItemDelay);
    }

    private void StartOpening(ItemEntity? newItem, bool showDroppedItem, bool isTrader, float delay, bool fromChest = false)
    {
        var opening = KeptRoutine.FreeIn(openings, this);
        if (opening is null) openings.Add(opening = new ReceivePanelOpening(this));
        if (opening.Open(newItem, showDroppedItem, isTrader, delay, fromChest).Start() is null)
        {
            Log.Error("[EquipmentManager] The loot flow is switched off; nothing is received.");
            Finish(false);
        }
    }

    // Several may wait at once (a fight's item behind a chest's), each in a body of its own, kept for the next ones.
    private readonly List<ReceivePanelOpening> openings = new(2);

    internal sealed class ReceivePanelOpening(EquipmentManager manager) : KeptRoutine(manager)
    {
        private ItemEntity? newItem;
        private bool showDroppedItem, isTrader, fromChest, waited;
        private float delay;

        public ReceivePanelOpening Open(ItemEntity? item, bool showDropped, bool trader, float seconds, bool chest)
        {
            Begin();
            (newItem, showDroppedItem, isTrader, delay, fromChest, waited) = (item, showDropped, trader, seconds, chest, false);
            return this;
        }

        protected override bool Step()
        {
            var m = manager;
            if (!waited)
            {
                // A refusal still ends the receiving, so that the fight, encounter or chest waiting for it moves on.
                if (newItem?.ItemData is null)
                {
                    Log.Warning("[EquipmentManager] Cannot open receive panel - newItem is null! Nothing is received.");
                    return End();
                }
                if (m.playerEquipment == null)
                {
                    Log.Error("[EquipmentManager] Cannot open receive panel - playerEquipment is null!");
                    return End();
                }
                m.isTraderPanelOpen = isTrader;
                if (showDroppedItem && m.droppedItem != null) m.droppedItem.ShowItem(newItem.ItemData);
                waited = true;
                return Yield(delay == DroppedItemDelay ? m.droppedItemWait : delay > 0f ? Wait.Seconds(delay) : null);
            }
            // A fight's or trader's item waits its turn behind a chest handing out its items (one offered again
            // after a quit) or another card until its decision is carried out: opening sooner would cancel that.
            if (!fromChest && m.itemReceivingUI != null && (m.itemReceivingUI.IsShowing || m.itemReceivingUI.chests is { IsReceivingFromChest: true }))
                return Yield(null);
            var item = newItem!;
            newItem = null;
            if (showDroppedItem && m.droppedItem != null) m.droppedItem.FadeOutImmediately();
            Listeners.Raise(m.OnStartItemReceiving, LogSource);
            var worn = m.playerEquipment != null ? m.playerEquipment.GetEquippedItem(item.EquipmentSlot) : null;
            var panel = isTrader ? m.traderUI : m.itemReceivingUI;
            if (panel == null)
            {
                Log.Error("[EquipmentManager] No new-item panel to open; nothing is received.");
                m.Finish(false);
                return false;
            }
            panel.OpenReceivingUI(item, worn, isTrader);
            return false;
        }

        private bool End()
        {
            newItem = null;
            manager.Finish(false);
            return false;
        }
    }

    private void Finish(bool equipped) => Listeners.Raise(OnFinishItemReceiving, equipped, LogSource);
}
