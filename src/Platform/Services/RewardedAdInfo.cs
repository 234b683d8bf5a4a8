namespace Brakmoor.Platform.Services;

/// <summary>What the ad service says of a paid impression.</summary>
public sealed record RewardedAdInfo(string AdUnitId, string NetworkName, string Placement, double Revenue);
