using Brakmoor.Battle;

namespace Brakmoor.Meta;

/// <summary>The challenge event's queue of opponents; the leaderboard's made-up players wear their faces.</summary>
public interface IChallengeOpponents
{
    /// <summary>The next opponent of the queue (each call moves it on), or none.</summary>
    EnemyData? PVPDataForQueue();
}
