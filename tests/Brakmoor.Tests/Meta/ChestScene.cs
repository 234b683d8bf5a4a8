using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Shell;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Meta;

/// <summary>
/// The chests on a headless host: the loot road (sword, cap, vest and boots templates), the feature
/// switches with rewarded ads unlocked or not, the chest builder's parts, the save over a store you keep
/// (a new scene on the same store is a restart), and a clock set by hand at 12:00 UTC.
/// </summary>
internal sealed class ChestScene : IDisposable
{
    public static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public readonly LootScene loot;
    public readonly IKeyValueStore store;
    public readonly ManualClock clock = new(Noon);
    public ChestSceneParts parts = null!;
    public SharedServices services = null!;
    public SaveLoad save = null!;
    public readonly List<string> events = new();

    public ChestScene(IKeyValueStore? store = null, bool ads = true, bool adService = false, params string[] expectErrors)
    {
        this.store = store ?? new MemoryKeyValueStore();
        loot = new LootScene(extra: (l, canvas, host) =>
        {
            host.ExpectErrors(expectErrors);
            foreach (var rarity in Enum.GetValues<ItemRarity>())
                SpriteLibrary.Register(new Sprite(ChestSceneBuilder.SpriteName(rarity), 20, 17, new System.Numerics.Vector2(0.5f, 0.5f)));
            StoredSettings.Use(this.store);
            Clock.Current = clock;
            // Rewarded ads unlock at level index 3; the save finds the chapters and loads their index.
            l.chapters.currentLevelIndex = ads ? 3 : 0;
            this.store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, l.chapters.currentLevelIndex);
            services = ServicesSceneBuilder.Build(l.chapters);
            if (adService)
            {
                MaxAdsManager.Config = new MaxAdsConfig { androidRewardedAdUnitId = "test-rewarded" };
                AdsSceneBuilder.Build(services.Pauses);
            }
            parts = ChestSceneBuilder.Build(canvas, l.parts, l.db, l.parts.Manager.battleController as BattleController);
            parts.Slots.SetActive(true);
            save = new Brakmoor.Platform.Objects.GameObject(nameof(SaveLoad)).AddComponent<SaveLoad>();
            save.equipment = l.parts.Equipment;
            save.equipmentManager = l.parts.Manager;
            save.itemsDatabase = l.db;
            save.chestManager = parts.Manager;
        });
        Manager.OnFinishOpeningChest += () => events.Add("chest finished");
        if (adService) MaxAdsManager.Initialize();
        Host.Step();
    }

    public HeadlessHost Host => loot.Host;
    public ChestManager Manager => parts.Manager;
    public ChestUI Reveal => parts.Reveal;

    public static ChestConfig Recipe(ItemRarity rarity = ItemRarity.Common, int min = 3, int max = 5) => new()
    {
        chestRarity = rarity,
        itemFilter = new ItemFilter { rarityFilters = [new RarityFilter { rarity = ItemRarity.Common, chance = 1f }] },
        minItems = min,
        maxItems = max,
    };

    public void Tap(Brakmoor.Platform.Objects.Component target) => Host.Tap(((RectTransform)target.Transform).ScreenRect.Center);

    /// <summary>Presses a card's open-now button and watches the stand-in ad to its end (claim) or closes it early.</summary>
    public void WatchAd(ChestCardUI card, bool toTheEnd)
    {
        Assert.True(Host.RunUntil(() => MaxAdsManager.IsRewardedReady, 30f), "an ad is loaded");
        Tap(card.rewardedAdButton!.button!);
        var ads = (StandInRewardedAds)RewardedAds.Service;
        Assert.True(ads.IsShowing, "the ad shows");
        if (toTheEnd) Host.AdvanceRealSeconds(5.1f);
        Tap(ads.Overlay!.button!);
        Host.Step();
    }

    /// <summary>Waits for the reveal's Continue and taps it.</summary>
    public void Continue()
    {
        Assert.True(Host.RunUntil(() => Reveal.IsDone, 30f), "the reveal shows Continue");
        Host.Tap(((RectTransform)Reveal.btn_Continue!.Transform).ScreenRect.Center);
    }

    /// <summary>Waits for the new-item panel and swipes its card (equip or sell).</summary>
    public ItemEntity Take(bool equip = true)
    {
        Assert.True(Host.RunUntil(() => loot.Panel.IsWaitingForDecision, 10f), "the item panel waits for a decision");
        var offered = loot.Panel.ItemToEquip!;
        if (equip) ItemPanelPlayer.Equip(Host, loot.Panel);
        else ItemPanelPlayer.Sell(Host, loot.Panel);
        Host.RunUntil(() => !loot.Panel.IsWaitingForDecision && !loot.PanelShown, 5f);
        return offered;
    }

    public void Dispose() => loot.Dispose();
}
