using Brakmoor.Run;

namespace Brakmoor.Battle;

/// <summary>
/// What an attack needs to know of the running fight and of the enemy balance. The battle and the
/// balance service fill these in when they are created; left empty, attacks use no challenge factor.
/// </summary>
public static class CombatHooks
{
    /// <summary>Gives the challenge damage factors (player's, opponent's); false without a balance table.</summary>
    public delegate bool PvpDamageFactors(out float playerMultiplier, out float enemyMultiplier);

    /// <summary>The fight type of the prepared fight, or none without a battle.</summary>
    public static Func<SublevelEventType>? currentFightType;

    public static PvpDamageFactors? pvpDamageFactors;

    public static SublevelEventType CurrentFightType => currentFightType?.Invoke() ?? SublevelEventType.None;

    public static void Reset()
    {
        currentFightType = null;
        pvpDamageFactors = null;
    }
}
