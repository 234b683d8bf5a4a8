namespace Brakmoor.Platform.Services;

/// <summary>How the game-services stand-in answers a score load (a developer switch).</summary>
public enum StandInScoreLoad
{
    /// <summary>The top rows of its board.</summary>
    Board,
    /// <summary>An answer marked not valid.</summary>
    Invalid,
    /// <summary>A valid answer without rows.</summary>
    Empty,
}
