namespace Brakmoor.Platform.Services;

/// <summary>
/// The answer to a score load: whether it is valid, the rows from the top in the platform's order,
/// and the local player's own row when the platform has one.
/// </summary>
public sealed class LeaderboardScoreData
{
    public LeaderboardScoreData(bool valid, IReadOnlyList<LeaderboardScore> scores, LeaderboardScore? playerScore)
    {
        Valid = valid;
        Scores = scores;
        PlayerScore = playerScore;
    }

    public bool Valid { get; }

    public IReadOnlyList<LeaderboardScore> Scores { get; }

    public LeaderboardScore? PlayerScore { get; }

    public static LeaderboardScoreData Invalid { get; } = new(false, [], null);
}
