namespace Brakmoor.Meta;

/// <summary>Which side's level and strength labels the challenge page fills.</summary>
public enum PvpSide
{
    Player = 0,
    Opponent = 1,
}
