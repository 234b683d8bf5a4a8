namespace Brakmoor.Platform.Services;

/// <summary>
/// The platform's game services as the game calls them: sign-in, the local player, score posts, the
/// top scores and player profiles. Every answer comes once and on the main thread (through
/// <see cref="MainThread"/>), possibly many frames later.
/// </summary>
public interface IGameServices
{
    /// <summary>Makes the services the game's social platform; repeated calls do nothing more.</summary>
    void Activate();

    /// <summary>Signs the local player in; the callback hears how it ended, once.</summary>
    void Authenticate(Action<SignInStatus> callback);

    bool IsLocalUserAuthenticated { get; }

    /// <summary>The signed-in player's id; empty while nobody is signed in.</summary>
    string LocalUserId { get; }

    /// <summary>The signed-in player's name on the platform; empty while nobody is signed in.</summary>
    string LocalUserDisplayName { get; }

    /// <summary>Posts the local player's score to a leaderboard; the callback hears whether it was taken.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Loads the top rows of a leaderboard's all-time public scores, with the local player's own row when there is one.</summary>
    void LoadTopScores(string leaderboardId, int rowCount, Action<LeaderboardScoreData> callback);

    /// <summary>Loads the profiles of players by id; ids it does not know are left out of the answer.</summary>
    void LoadUsers(string[] userIds, Action<UserProfile[]> callback);

    /// <summary>Shows the platform's own screen of a leaderboard.</summary>
    void ShowLeaderboardUI(string leaderboardId);
}
