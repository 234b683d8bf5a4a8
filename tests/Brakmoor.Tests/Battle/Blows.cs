using Brakmoor.Battle;

namespace Brakmoor.Tests.Battle;

/// <summary>Lands a blow of a kind the way the fight lands it, never dodged.</summary>
public static class Blows
{
    public static void Land(this Health health, Blow blow, float damage)
    {
        if (blow == Blow.Ability) health.TakeDamage(damage, 1000f, false, true);
        else health.TakeDamage(damage, 1000f, blow == Blow.Critical);
    }
}
