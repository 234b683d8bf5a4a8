namespace Brakmoor.Platform.Services;

/// <summary>One row of a loaded leaderboard: whose it is, the rank the platform gives it (1 is the top) and its value.</summary>
public readonly record struct LeaderboardScore(string UserId, int Rank, long Value);
