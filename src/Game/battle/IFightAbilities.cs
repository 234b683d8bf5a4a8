using System.Collections;

namespace Brakmoor.Battle;

/// <summary>A fighter's abilities as the battle runs them; the abilities' manager implements it and their builder adds it to each fighter.</summary>
public interface IFightAbilities
{
    /// <summary>Drops every ability held (a level's end).</summary>
    void ResetAllAbilities();

    /// <summary>True when some ability held may fire on a landed attack; without one the battle skips the run.</summary>
    bool FiresOnAttack { get; }

    /// <summary>The abilities that fire on a landed attack, one after another with the given pause.</summary>
    IEnumerator TriggerOnAttack(AbilityContext context, float delayBetweenAbilities);
}
