namespace Brakmoor;

/// <summary>Facts about the game build.</summary>
public static class GameInfo
{
    public const string Title = "Brakmoor";
    public const string Version = "0.1.0";
}
