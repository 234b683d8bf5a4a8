using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Boot;

/// <summary>Developer mode only: opens the stats page at start with gold for one upgrade, as the menu would open it.</summary>
public sealed class DevStatsPage : Component
{
    public FullStatsPanel? page;
    public Economic? wallet;

    public static DevStatsPage? Open(GameHost host, EconomyParts? economy)
    {
        if (!host.DevMode || economy?.StatsPage is null) return null;
        DevStatsPage? dev = null;
        host.Scene.Build(() =>
        {
            dev = new GameObject(nameof(DevStatsPage)).AddComponent<DevStatsPage>();
            dev.page = economy.StatsPage;
            dev.wallet = economy.Wallet;
        });
        return dev;
    }

    protected override void Start()
    {
        if (page == null || wallet == null) return;
        if (!wallet.IsEnoughGold(page.GetUpdatePrice())) wallet.AddGold(page.GetUpdatePrice() - wallet.gold + 120);
        page._OpenFullStatsPanel();
    }
}
