namespace Brakmoor.Core;

/// <summary>
/// The rewarded-ad settings, read once from the resource "MaxAdsConfig". The desktop's stand-in needs
/// no real keys: its unit id is any non-empty name.
/// </summary>
public sealed class MaxAdsConfig
{
    public const string ResourceName = "MaxAdsConfig";

    public string androidRewardedAdUnitId = string.Empty;

    /// <summary>Carried for an iOS build; never read here.</summary>
    public string iosRewardedAdUnitId = string.Empty;

    /// <summary>Seconds before the first load retry; at least 1.</summary>
    public float retryBaseDelaySeconds = 2f;

    public bool verboseLogging;

    public float RetryBaseDelaySeconds => retryBaseDelaySeconds;

    public bool VerboseLogging => verboseLogging;

    public string RewardedAdUnitId => androidRewardedAdUnitId;
}
