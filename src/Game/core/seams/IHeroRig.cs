namespace Brakmoor.Core;

/// <summary>The hero's animated rig as the stats and the player facade drive it; the battle's character animator implements it.</summary>
public interface IHeroRig
{
    void ResetToIdle();
    void PlayAttackBasedOnWeapon();
}
