using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;

namespace Brakmoor.SaveCrash;

/// <summary>
/// The save and everything it reads and writes, on a headless host over a store the test keeps: the hero's
/// stats and worn set, the item templates, the stats page, the wallet, the battle's death count, the player
/// facade, the chapters and a chest shelf. The scene has started (the load is done) when the constructor returns.
/// Shared by the tests and the crash child.
/// </summary>
public sealed class SaveScene : IDisposable
{
    public static readonly Item Sword = Template("sword", EquipmentSlot.Weapon);
    public static readonly Item Vest = Template("vest", EquipmentSlot.Armor);
    public static readonly Item Cap = Template("cap", EquipmentSlot.Helm);
    public static readonly Item Boots = Template("boots", EquipmentSlot.Boots);

    /// <summary>The hero's authored base stats.</summary>
    public const float AuthoredDamage = 10f, AuthoredHealth = 100f;

    public readonly HeadlessHost host;
    public readonly IKeyValueStore store;
    public SaveLoad save = null!;
    public PlayerStats stats = null!;
    public Equipment equipment = null!;
    public ItemsDatabase db = null!;
    public FullStatsPanel? page;
    public Economic? wallet;
    public BattleController battle = null!;
    public PlayerFunctions player = null!;
    public ChaptersManager chapters = null!;
    public EquipmentManager loot = null!;
    public ChestShelf? chests;
    /// <summary>Gold as each currency event showed it, as a counter would.</summary>
    public readonly List<int> goldShown = new();
    /// <summary>Every random draw since the host was made; the load of a saved item draws nothing.</summary>
    public readonly RecordingRandomSource draws;

    public SaveScene(IKeyValueStore? store = null, bool withPage = true, bool withWallet = true, bool withChests = true,
        bool pageHidden = false, int seed = EngineStatics.DefaultSeed, params string[] expectErrors)
    {
        host = new HeadlessHost(seed: seed);
        if (expectErrors.Length > 0) host.ExpectErrors(expectErrors);
        GameRandom.Source = draws = new RecordingRandomSource(GameRandom.Source);
        this.store = store ?? new MemoryKeyValueStore();
        StoredSettings.Use(this.store);
        host.Build(() =>
        {
            var hero = new GameObject("Player");
            stats = hero.AddComponent<PlayerStats>();
            stats.stats.SetBaseStat(StatType.Damage, AuthoredDamage);
            stats.stats.SetBaseStat(StatType.Health, AuthoredHealth);
            equipment = hero.AddComponent<Equipment>();
            player = new GameObject(nameof(PlayerFunctions)).AddComponent<PlayerFunctions>();
            player.player = hero;
            loot = new GameObject(nameof(EquipmentManager)).AddComponent<EquipmentManager>();
            loot.playerEquipment = equipment;
            battle = new GameObject(nameof(BattleController)).AddComponent<BattleController>();
            chapters = ChaptersSceneBuilder.Build(new Chapters { allChapters = [new ChapterData { levels = [new LevelData { levelNumber = 1 }] }] }, null);
            db = new GameObject(nameof(ItemsDatabase)).AddComponent<ItemsDatabase>();
            db.items = [Sword, Vest, Cap, Boots];
            db.balanceTable = ItemBalanceTable.CreateDefault();
            db.chaptersManager = chapters;
            if (withPage)
            {
                page = new GameObject(nameof(FullStatsPanel)).AddComponent<FullStatsPanel>();
                page.playerStats = stats;
                if (pageHidden) page.GameObject.SetActive(false);
            }
            if (withWallet)
            {
                wallet = new GameObject(nameof(Economic)).AddComponent<Economic>();
                wallet.OnGoldChanged += _ => goldShown.Add(wallet.gold);
            }
            if (withChests) chests = new GameObject(nameof(ChestShelf)).AddComponent<ChestShelf>();
            // Found by the save itself, as a scene whose builder left them unset would have them.
            save = new GameObject(nameof(SaveLoad)).AddComponent<SaveLoad>();
            // The chapters and the fight are handed over, as the boot does: the save never looks above itself.
            save.chapters = chapters;
            save.battle = battle;
        });
        try
        {
            host.Step();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public static Item Template(string id, EquipmentSlot slot) =>
        new() { uniqueID = id, itemName = id, equipmentSlot = slot, weaponType = slot == EquipmentSlot.Weapon ? WeaponType.Melee : WeaponType.None };

    /// <summary>A worn item with known rolls, the same on every run.</summary>
    public static ItemEntity Item(Item template, int level, float progress, ItemRarity rarity, float damage, float armor) =>
        ItemEntity.Restore(template, level, progress, rarity, new StatsContainer { damage = damage, armor = armor });

    public void Dispose() => host.Dispose();
}
