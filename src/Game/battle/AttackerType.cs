namespace Brakmoor.Battle;

/// <summary>The side whose attack an animation's hit frame lands. Stored as an int on the scene.</summary>
public enum AttackerType
{
    Player = 0,
    Enemy = 1,
}
