namespace Brakmoor.Battle;

/// <summary>What a throwing ability throws.</summary>
public enum ProjectileType
{
    Knife = 0,
    Molotov = 1,
}
