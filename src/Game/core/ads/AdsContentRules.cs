using Brakmoor.Core;
using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>
/// The ads settings file. It may be missing (rewarded ads are then off for the run, with an error
/// line); present, it must be sound.
/// </summary>
public static class AdsContentRules
{
    public static readonly string File = ContentLoader.ResourcePath(MaxAdsConfig.ResourceName);

    public static void Register(ContentCatalog catalog) =>
        catalog.AddOptional(File, ContentRule.Object()
            .Field("androidRewardedAdUnitId", ContentRule.Text(allowEmpty: true))
            .Optional("iosRewardedAdUnitId", ContentRule.Text(allowEmpty: true))
            .Field("retryBaseDelaySeconds", ContentRule.Number(1, 3600))
            .Optional("verboseLogging", ContentRule.Bool()));
}
