using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>Builds the wallet (linked to the days strip the prices need), the stats page (when there is a stat table) and the currency counters over it.</summary>
public static class EconomySceneBuilder
{
    public static EconomyParts Build(Transform canvas, PlayerStats? playerStats, IReadOnlyList<StatData>? statTable, IDaysStrip? daysStrip = null)
    {
        FullStatsPanel? page = statTable is null ? null : StatsPageBuilder.Build(canvas, playerStats, statTable);
        ShortStatsPanel? overlay = page is null ? null : StatsPageBuilder.BuildOverlay(canvas, page);
        var wallet = new GameObject(nameof(Economic)).AddComponent<Economic>();
        wallet.fullStatsPanel = page;
        wallet.levelNavigationUI = daysStrip;
        if (page is not null) page.economic = wallet;
        // Over the page, so the counters show while it is open.
        var hud = CurrencyHudBuilder.Build(canvas);
        hud.economic = wallet;
        // Apart from the counters it hides, so it keeps hearing the level events.
        var holder = new GameObject(nameof(CurrencyHolderController)).AddComponent<CurrencyHolderController>();
        holder.currencyHolder = hud.GameObject;
        return new EconomyParts(wallet, page, hud, holder) { ShortStats = overlay };
    }
}
