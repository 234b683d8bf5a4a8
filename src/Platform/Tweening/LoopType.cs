namespace Brakmoor.Platform.Tweening;

public enum LoopType
{
    /// <summary>Each loop runs from the start again.</summary>
    Restart = 0,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo = 1,
}
