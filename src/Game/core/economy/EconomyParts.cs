namespace Brakmoor.Core;

/// <summary>What the economy builder made: the wallet, the stats page (with content only), the currency counters and what shows them.</summary>
public sealed record EconomyParts(Economic Wallet, FullStatsPanel? StatsPage, EconomicUI Hud, CurrencyHolderController Holder)
{
    /// <summary>The in-level overlay of the stat rows; a control of the level screen opens it.</summary>
    public ShortStatsPanel? ShortStats { get; init; }
}
