namespace Brakmoor.Platform.Services;

/// <summary>How the game-services stand-in answers a sign-in (a developer switch).</summary>
public enum StandInSignIn
{
    Success,
    Canceled,
    InternalError,
    /// <summary>No answer ever comes.</summary>
    Never,
}
