namespace Brakmoor.Battle;

/// <summary>A skin's body damage, restored whenever the skin is shown for a new fight.</summary>
public interface IBodyDamageReset
{
    void ResetAllDamage();
}
