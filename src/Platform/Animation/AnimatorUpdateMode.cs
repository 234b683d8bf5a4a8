namespace Brakmoor.Platform.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while the game is paused.</summary>
    Normal,
    /// <summary>Real time: panels that animate while the game is paused.</summary>
    UnscaledTime,
}
