namespace Brakmoor.Platform.Services;

/// <summary>How a sign-in to the game services ended.</summary>
public enum SignInStatus
{
    Success,
    InternalError,
    Canceled,
}
