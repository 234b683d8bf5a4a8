namespace Brakmoor.Meta;

/// <summary>The game-services sign-in the leaderboard waits on; its completion runs once, however the sign-in ended.</summary>
public interface ILeaderboardSignIn
{
    void AuthenticateUser(Action? onComplete);
}
