namespace Brakmoor.Platform.Services;

/// <summary>The rewarded-ad service in use: the stand-in unless a test or the desktop gives another.</summary>
public static class RewardedAds
{
    private static IRewardedAdService service = new StandInRewardedAds();

    public static IRewardedAdService Service
    {
        get => service;
        set => service = value ?? new StandInRewardedAds();
    }

    /// <summary>A fresh stand-in (a new run of the game, or between tests).</summary>
    public static void Reset() => service = new StandInRewardedAds();
}
