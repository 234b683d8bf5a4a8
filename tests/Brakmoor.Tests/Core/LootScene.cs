/*
 * Builds the scene on which the loot tests run and offers short ways to put an item through it.
 * The constructor hands BattleScene a callback that adds the chapters, sounds, item database and
 * wallet and then lets LootSceneBuilder link the loot parts to them. After one frame it subscribes
 * to the manager and the equipment, whose events land as text in the shared events list. A test
 * then uses Make for an item, Wear to put one on beforehand and Offer to open a panel, and reads
 * the results through the properties.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Tests.Battle;

namespace Brakmoor.Tests.Core;

/// <summary>
/// The road of a new item on a headless host: the battle's scene, the loot builder's parts linked to it,
/// an item database, a wallet whose sale price is 60 (20 % of 300), the sound manager, and every step of
/// the road noted in order.
/// </summary>
internal sealed class LootScene : IDisposable
{
    public static readonly Item Sword = Template("Rusty Sword", EquipmentSlot.Weapon, ItemRarity.Common);
    public static readonly Item Cap = Template("Felt Cap", EquipmentSlot.Helm, ItemRarity.Rare);
    public static readonly Item Vest = Template("Quilted Vest", EquipmentSlot.Armor, ItemRarity.Epic);
    public static readonly Item Boots = Template("Marsh Boots", EquipmentSlot.Boots, ItemRarity.Uncommon);

    /// <summary>
    /// Only Common, Rare and Epic have a colour here, so a test that checks a colour should use one
    /// of these.
    /// </summary>
    public static readonly RarityColor[] Colors =
    [
        new() { rarity = ItemRarity.Common, color = Color.FromHex("#B8B8B8") },
        new() { rarity = ItemRarity.Rare, color = Color.FromHex("#3F8FE0") },
        new() { rarity = ItemRarity.Epic, color = Color.FromHex("#A65BE0") },
    ];

    /// <summary>
    /// Tied to the sellingItemPrice of 20 set in the constructor: 300 x 20 / 100 = 60. Change one
    /// and the other has to follow.
    /// </summary>
    public const int SalePrice = 60;

    public readonly BattleScene fight;
    public readonly SilentAudioBackend audio = new();
    public LootSceneParts parts = null!;
    public ItemsDatabase db = null!;
    /// <summary>
    /// Stays null when the scene is built without a wallet; Gold then reads 0.
    /// </summary>
    public Economic? wallet;
    public ChaptersManager chapters = null!;
    public readonly List<string> events = new();

    public LootScene(Item[]? items = null, bool withWallet = true, float heroDamage = 100f, Action<LootScene, Brakmoor.Platform.Objects.Transform, HeadlessHost>? extra = null)
    {
        // The backend is static, so it is put in place before the scene and its sound manager are
        // built.
        AudioSystem.Backend = audio;
        // Stand-in sprites for what the widgets show: the arrows of the stat rows and the icons.
        foreach (var name in new[] { "UI/StatUp", "UI/StatDown", "UI/StatEqual" }) SpriteLibrary.Register(new Sprite(name, 8, 8, new Vector2(0.5f, 0.5f)));
        foreach (var t in new[] { Sword, Cap, Boots }) SpriteLibrary.Register(new Sprite(t.icon, 64, 64, new Vector2(0.5f, 0.5f)));
        // The vest alone gets an icon that is not square, twice as wide as tall, so that a test
        // can see whether the flying icon keeps its proportions.
        SpriteLibrary.Register(new Sprite(Vest.icon, 128, 64, new Vector2(0.5f, 0.5f)));
        // The callback reaches the hero, battle and host through s, because the fight field is
        // assigned only when the BattleScene constructor has returned. The Host property cannot be
        // used before that.
        fight = new BattleScene(heroDamage: heroDamage, extra: s =>
        {
            var canvas = UI.UiFixture.MakeCanvas();
            new GameObject("DaysStrip").AddComponent<DaysStripStandIn>();
            var page = new GameObject(nameof(FullStatsPanel)).AddComponent<FullStatsPanel>();
            page.upgradeId = 0;
            // Made before the sounds, the database and the wallet, which are all given this
            // manager.
            chapters = new GameObject(nameof(ChaptersManager)).AddComponent<ChaptersManager>();
            chapters.chapters = ServicesScene.ThreeChapters();
            var level = chapters.chapters.allChapters[0]!.levels[0];
            level.priceConfig = new PriceConfig { sellingItemPrice = 20 };
            // A single Common filter with chance 1 leaves the draw no other rarity to pick.
            level.levelItemFilter = new ItemFilter { rarityFilters = [new RarityFilter { rarity = ItemRarity.Common, chance = 1f }] };
            SoundsSceneBuilder.Build(chapters);
            db = new GameObject(nameof(ItemsDatabase)).AddComponent<ItemsDatabase>();
            // Only null selects the default templates. An empty array is kept, which is how a test
            // gets a draw without a result.
            db.items = items ?? [Sword, Cap, Vest, Boots];
            db.rarityColors = Colors;
            db.balanceTable = ItemBalanceTable.CreateDefault();
            db.chaptersManager = chapters;
            if (withWallet)
            {
                wallet = new GameObject(nameof(Economic)).AddComponent<Economic>();
                wallet.chapters = chapters;
            }
            parts = LootSceneBuilder.Build(s.hero, s.battle, db, canvas.Transform, Colors);
            // Runs last, so the caller finds parts, db and wallet already set; the canvas and host
            // are passed in because fight is not yet available.
            extra?.Invoke(this, canvas.Transform, s.host);
        });
        // One frame passes before the listeners are added, so whatever the scene raises while
        // starting up is not noted.
        Host.Step();
        Manager.OnStartItemReceiving += () => events.Add("start");
        Manager.OnFinishItemReceiving += equipped => events.Add(equipped ? "finish equipped" : "finish not equipped");
        Equipment.OnItemUnequipped += (item, _) => events.Add("unequipped " + item.ItemData!.itemName);
        Equipment.OnItemEquipped += (item, _) => events.Add("equipped " + item.ItemData!.itemName);
    }

    public HeadlessHost Host => fight.host;
    public EquipmentManager Manager => parts.Manager;
    public Equipment Equipment => parts.Equipment;
    public ItemReceivingUI Panel => parts.Panel;
    public int Gold => wallet?.gold ?? 0;
    public bool PanelShown => Panel.panel!.ActiveSelf;

    /// <summary>
    /// The name doubles as the id, and the icon path built from it is the key under which the
    /// constructor registers the sprite.
    /// </summary>
    public static Item Template(string name, EquipmentSlot slot, ItemRarity rarity) =>
        new() { uniqueID = name, itemName = name, equipmentSlot = slot, rarity = rarity, icon = "Test/" + name };

    /// <summary>
    /// The entity's rarity comes from the argument, not from the template: Make(Cap) is Common
    /// although the Cap template is Rare. The balance table is read from db, so the scene must be
    /// built first.
    /// </summary>
    public ItemEntity Make(Item template, int level = 1, ItemRarity rarity = ItemRarity.Common) =>
        new(template, level, db.balanceTable, 0, -1f, 0f, rarity);

    /// <summary>Puts an item on without noting it in the steps of the road.</summary>
    public ItemEntity Wear(Item template, int level = 1, ItemRarity rarity = ItemRarity.Common)
    {
        var item = Make(template, level, rarity);
        Equipment.EquipItem(item);
        // Empties the whole list and not just the equip event, so call Wear before Offer or the
        // noted "start" is lost.
        events.Clear();
        return item;
    }

    /// <summary>Opens the panel for an item as a chest does (next frame, nothing lying in the world) and waits for it.</summary>
    public void Offer(ItemEntity item, bool trader = false)
    {
        if (trader) Manager.OpenTraderPanel(item);
        else Manager.OpenReceiveItemFromChestPanel(item);
        // The panel opens in the next frame, so without this step a swipe straight after Offer
        // would find it closed.
        Host.Step();
    }

    public void Dispose() => fight.Dispose();
}
