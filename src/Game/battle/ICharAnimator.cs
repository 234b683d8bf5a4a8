namespace Brakmoor.Battle;

/// <summary>
/// What the fight and the player facade ask of a character's animation driver. The animator
/// component implements it; a character without one simply is not animated.
/// </summary>
public interface ICharAnimator
{
    void PlayAttackBasedOnWeapon();

    void PlayStunManually();

    void ResetToIdle();
}
