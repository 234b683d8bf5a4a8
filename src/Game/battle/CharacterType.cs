namespace Brakmoor.Battle;

/// <summary>What a distance detector's object is: it decides what coming near does.</summary>
public enum CharacterType
{
    Enemy = 0,
    NPC = 1,
    Trader = 2,
    Object = 3,
}
