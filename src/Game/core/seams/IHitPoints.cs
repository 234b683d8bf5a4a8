namespace Brakmoor.Core;

/// <summary>A character's hit points as the stats and the player facade handle them; the battle's health implements it.</summary>
public interface IHitPoints
{
    float GetCurrentHealth();
    float GetMaxHealth();

    /// <summary>Takes the maximum from the stats again.</summary>
    void UpdateMaxHealth();

    void HealToFull(bool reset, bool isImmediate, bool isCampsiteHeal);
    void ClearAllBleed();
}
