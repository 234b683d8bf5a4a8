/*
 * Builds ready-to-fight game objects by adding a stats holder first, then the fight components,
 * and writing the damage and health base stats last. The hero gets an ability manager, while a foe
 * gets one only on request. The extension methods look the components up again on each call, so a
 * test can pass around the bare game object.
 */
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Battle;

/// <summary>Builds fighting characters: stats holder, health, attacks, stun and abilities.</summary>
public static class Fighters
{
    /// <summary>The hero, with the player's own stats holder.</summary>
    public static GameObject Hero(float damage = 10f, float health = 100f, string name = "Player")
    {
        var go = new GameObject(name);
        var stats = go.AddComponent<PlayerStats>();
        AddFightParts(go);
        SetStats(stats.stats, damage, health);
        return go;
    }

    /// <summary>An opponent with fixed stats and no enemy set-up of its own.</summary>
    public static GameObject Foe(float damage = 10f, float health = 100f, string name = "Foe", bool abilities = false)
    {
        var go = new GameObject(name);
        var stats = go.AddComponent<FixedStats>();
        AddFightParts(go, abilities);
        // Initialize runs before SetStats, so the damage and health passed in are the last values
        // written.
        stats.stats.Initialize();
        SetStats(stats.stats, damage, health);
        return go;
    }

    /// <summary>
    /// Hero relies on the default and gets abilities; Foe passes its own flag, which is false
    /// unless asked.
    /// </summary>
    private static void AddFightParts(GameObject go, bool abilities = true)
    {
        go.AddComponent<Health>();
        go.AddComponent<Combat>();
        go.AddComponent<StatusEffectManager>();
        if (abilities) go.AddComponent<AbilityManager>();
    }

    public static void SetStats(Stats stats, float damage, float health)
    {
        stats.SetBaseStat(StatType.Damage, damage);
        stats.SetBaseStat(StatType.Health, health);
    }

    public static Health Health(this GameObject go) => go.GetComponent<Health>()!;
    public static Combat Combat(this GameObject go) => go.GetComponent<Combat>()!;
    public static AbilityManager Abilities(this GameObject go) => go.GetComponent<AbilityManager>()!;
}
