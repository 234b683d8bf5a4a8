using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Core;

/// <summary>
/// The stats page, the wallet and the counters as the boot builds them, over a store of the test's
/// choosing. The wallet's gold is loaded from and written to the store as the save does, so a test can
/// quit and start again on what reached the disk.
/// </summary>
internal sealed class StatsPageScene : IDisposable
{
    public const string GoldKey = "TestWalletGold";

    public readonly HeadlessHost host = new();
    public readonly IKeyValueStore store;
    public PlayerStats stats = null!;
    public EconomyParts economy = null!;
    public int upgradesRaised;

    public FullStatsPanel Page => economy.StatsPage!;
    public Economic Wallet => economy.Wallet;
    public ShortStatsPanel Overlay => economy.ShortStats!;

    public static StatData[] Table(int rows = 9)
    {
        var table = new StatData[rows];
        for (int i = 0; i < rows; i++)
            table[i] = new StatData { statType = (StatType)i, statName = ((StatType)i).ToString(), statDescription = "about " + (StatType)i, statIcon = "UI/Circle" };
        return table;
    }

    public StatsPageScene(IKeyValueStore? store = null, int? gold = null, StatData[]? table = null, int upgradeId = 1, bool withPauses = false, bool pageHidden = false)
    {
        this.store = store ?? new MemoryKeyValueStore();
        StoredSettings.Use(this.store);
        if (gold is int g) StoredSettings.SetInt(GoldKey, g);
        host.Build(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            if (withPauses) ServicesSceneBuilder.Build(null);
            var player = new GameObject("Player");
            stats = player.AddComponent<PlayerStats>();
            for (int i = 0; i < 9; i++) stats.stats.SetBaseStat((StatType)i, 10f * (i + 1));
            economy = EconomySceneBuilder.Build(canvas.Transform, stats, table ?? Table());
            economy.StatsPage!.upgradeId = upgradeId;
            // As the menu keeps a page it does not show: the page starts when it first shows.
            if (pageHidden) economy.StatsPage.GameObject.SetActive(false);
            economy.Wallet.gold = StoredSettings.GetInt(GoldKey);
            economy.Wallet.OnGoldChanged += _ =>
            {
                StoredSettings.SetInt(GoldKey, economy.Wallet.gold);
                StoredSettings.Save();
            };
        });
        FullStatsPanel.OnUpgradeStats += CountUpgrade;
        host.Step(2);
    }

    private void CountUpgrade() => upgradesRaised++;

    public void TapUpgrade() => Tap(Page.upgradeButton!);

    public void Tap(Component target) => host.Tap(((RectTransform)target.Transform).ScreenRect.Center);

    /// <summary>Swipes the choice card well past its threshold, as a finger would.</summary>
    public void Swipe(bool right)
    {
        var swipe = Page.upgradeSwipeDecision!;
        var start = swipe.swipeTarget!.ParentRect!.LocalToScreen(swipe.RestPosition);
        host.Drag(start, start + new Vector2(right ? 200f : -200f, 0f), moves: 4);
    }

    public void Dispose()
    {
        FullStatsPanel.OnUpgradeStats -= CountUpgrade;
        host.Dispose();
    }
}
