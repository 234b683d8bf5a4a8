namespace Brakmoor.Core;

/// <summary>The gate a menu tab's lock overlay shows.</summary>
public enum FeatureType
{
    Village = 0,
    Leaderboard = 1,
    Challenges = 2,
}
