/*
 * Puts a working village on a headless host so that a test can drive it frame by frame. The
 * constructor resolves the content, builds the objects inside host.Build, gives the wallet its
 * opening gold and steps two frames; from then on Village and Events reach the managers through
 * parts. Built and SetGold change the save or the wallet directly and then refresh the village,
 * while Spot and LookOf read a building's state. The store outlives the scene, which lets a test
 * restart the game on it.
 */
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Shell;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Meta;

/// <summary>
/// The village as the menu builds it, on a headless host: the stats page (upgrade price 300 unless told),
/// the wallet, the save over a store you keep (a new scene on it is a restart), the feature switches with
/// rewarded ads open from level index 3, and the buildings and events the test hands in.
/// </summary>
internal sealed class VillageScene : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly IKeyValueStore store;
    public VillageSceneParts parts = null!;
    public Economic wallet = null!;
    public SaveLoad save = null!;
    public readonly VillageContent content;

    public VillageManager Village => parts.Manager;
    public VillageManagerEvents Events => parts.Events;

    /// <param name="buildings">The village's buildings in village order; requirement ids are resolved as the loader does.</param>
    public VillageScene(IEnumerable<BuildingData> buildings, IEnumerable<VillageEvent>? events = null, int gold = 0, int settlers = 0,
        int price = 300, bool ads = true, IKeyValueStore? store = null, bool pageOpen = true)
    {
        this.store = store ?? new MemoryKeyValueStore();
        StoredSettings.Use(this.store);
        content = new VillageContent { buildings = buildings.ToList(), events = (events ?? []).ToList() };
        var errors = new Brakmoor.Platform.Content.ContentErrors();
        VillageContentLoader.Resolve(content, errors);
        Assert.False(errors.HasErrors, errors.ToString());
        foreach (var e in content.events)
        {
            // The links are written into the test's own event objects, so an event handed to a
            // later scene is pointed at that scene's buildings.
            e.optionOneActionBuildingData = content.Building(e.optionOneActionBuilding);
            e.optionTwoActionBuildingData = content.Building(e.optionTwoActionBuilding);
        }
        host.Build(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            var chapters = new GameObject(nameof(ChaptersManager)).AddComponent<ChaptersManager>();
            chapters.chapters = ServicesScene.ThreeChapters();
            // Index 5 lies past level index 3, where rewarded ads open, and 0 lies before it. The
            // store gets the same index, so the saved level and the chapters agree.
            chapters.currentLevelIndex = ads ? 5 : 0;
            this.store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, chapters.currentLevelIndex);
            ServicesSceneBuilder.Build(chapters);
            var page = new GameObject(nameof(FullStatsPanel)).AddComponent<FullStatsPanel>();
            page.upgradeId = 0;
            page.baseValue = price;
            wallet = new GameObject(nameof(Economic)).AddComponent<Economic>();
            wallet.fullStatsPanel = page;
            var menuPage = UiBuilder.Fill(canvas.Transform, "Village Page");
            var overlay = UiBuilder.Fill(canvas.Transform, "Overlay");
            parts = VillageSceneBuilder.Build(new VillageSceneBuilder.Inputs(menuPage, overlay, content)
            {
                Wallet = wallet,
                AdButton = static (parent, name, caption, placement, anchor, position, size) => RewardedAdButtonBuilder.Build(parent, name, caption, placement, anchor, position, size),
            });
            // The overlay hangs beside the page, not under it, so closing the page here leaves the
            // overlay active.
            menuPage.GameObject.SetActive(pageOpen);
            // The builder needs the wallet to make the manager, so this link back has to wait
            // until the parts exist.
            wallet.villageManager = parts.Manager;
            save = new GameObject(nameof(SaveLoad)).AddComponent<SaveLoad>();
            save.economic = wallet;
            save.statsPanel = page;
            // The progress record needs the hero's stats beside the wallet.
            save.playerStats = new GameObject("Player").AddComponent<PlayerStats>();
            parts.Manager.saveLoadInstance = save;
        });
        // The gold and settlers arguments count just for a store without a progress record; on a
        // restart the saved wallet stands.
        if (!this.store.HasKey(SaveLoad.PROGRESS_SAVE_KEY))
        {
            wallet.gold = gold;
            wallet.settlers = settlers;
        }
        // An open page's scroll manager works out its range on the second frame after enabling, so
        // a single step would leave it without one.
        host.Step(2);
    }

    /// <summary>
    /// goldIncome is a percentage of the upgrade price: 1 at a price of 300 pays 3 gold per level
    /// end. Positions are 200 apart, from x -400 for id 1 to 0 for id 3.
    /// </summary>
    public static BuildingData Building(int id, int goldCost = 10, int peopleCost = 0, int goldIncome = 1, int peopleIncome = 1, params int[] requires) => new()
    {
        Id = id,
        buildingName = "B" + id,
        displayName = "Building " + id,
        buildingIcon = "Village/Well",
        picture = "Village/Well",
        goldCost = goldCost,
        peopleCost = peopleCost,
        goldIncome = goldIncome,
        peopleIncome = peopleIncome,
        requiredBuildings = requires,
        position = [id * 200f - 600f, 0f],
    };

    public static IEnumerable<BuildingData> Free(int count) => Enumerable.Range(1, count).Select(i => Building(i));

    public BuildingManager Spot(int id) => Village.FindBuildingManager(id)!;

    /// <summary>
    /// Records the buildings straight in the save, without charging their cost, and then refreshes
    /// the village so that it takes the change in.
    /// </summary>
    public void Built(params int[] ids)
    {
        foreach (int id in ids) save.BuildingBuilt(id);
        Village.UpdateBuildsStatus();
    }

    public void SetGold(int gold)
    {
        wallet.gold = gold;
        Village.UpdateBuildsStatus();
    }

    /// <summary>The look a spot shows: "available", "unavailable", "built" or "none".</summary>
    public string LookOf(int id)
    {
        // The first active visual wins, in this order, so the order matters if more than one is
        // active.
        var spot = Spot(id);
        if (spot.buildingAvailableVisual!.ActiveSelf) return "available";
        if (spot.buildingUnavailableVisual!.ActiveSelf) return "unavailable";
        return spot.buildingVisual!.ActiveSelf ? "built" : "none";
    }

    public void Dispose() => host.Dispose();
}
