namespace Brakmoor.Abilities;

/// <summary>Which dispatch runs an ability. Stored as an int in the ability content.</summary>
public enum AbilityTrigger
{
    /// <summary>The owner's attacks: the damage step while the attack is computed, the sequential run after it lands.</summary>
    OnAttack = 0,

    /// <summary>The owner receiving a critical hit.</summary>
    OnCrit = 1,

    /// <summary>The owner receiving a plain hit.</summary>
    OnTakeDamage = 2,

    /// <summary>Never dispatched.</summary>
    OnHit = 3,

    /// <summary>Never dispatched.</summary>
    OnKill = 4,

    /// <summary>Never dispatched: the ability only charges and updates.</summary>
    Passive = 5,
}
