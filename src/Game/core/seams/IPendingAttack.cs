namespace Brakmoor.Core;

/// <summary>A character's attack waiting to land, which a reset of the player drops; the battle's combat implements it.</summary>
public interface IPendingAttack
{
    void ClearPendingAttack();
}
