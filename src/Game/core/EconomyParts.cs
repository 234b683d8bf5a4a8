namespace Brakmoor.Core;

/// <summary>What the economy builder made: the wallet, the stats page (with content only) and the currency counters.</summary>
public sealed record EconomyParts(Economic Wallet, FullStatsPanel? StatsPage, EconomicUI Hud);
