namespace Brakmoor.Battle;

/// <summary>The kind of a body-part card: an attack aims at a part, a defence may soften the next blow.</summary>
public enum CardType
{
    Attack = 0,
    Defense = 1,
}
