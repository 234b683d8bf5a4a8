/*
 * Runs real attacks and hits through a headless scene and checks which abilities react, in what
 * order and with what context. Build makes a hero and a foe, tests equip probe abilities on the
 * hero, and the probes write their names into one shared journal as they run. WatchfulAbility and
 * its instance add a hit listener, a running effect and a stat bonus, so the later tests can check
 * that clearing or refusing an ability ends the listener and the effect. Counts kept on the
 * ability data stay readable after its instance is gone.
 */
using System.Collections;
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Tests.Battle;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Abilities;

/// <summary>The owner's real attacks and hits feeding its abilities.</summary>
public class AbilityDispatchTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the journal starts empty
    /// every time.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>
    /// Steps the host once after building, so the tests start from a scene that has already run a
    /// frame. The locals start as null! because they are assigned inside the Build callback.
    /// </summary>
    private static (GameObject hero, GameObject foe) Build(HeadlessHost host)
    {
        GameObject hero = null!, foe = null!;
        host.Build(() =>
        {
            hero = Fighters.Hero(damage: 10f);
            foe = Fighters.Foe(damage: 10f);
        });
        host.Step();
        return (hero, foe);
    }

    /// <summary>
    /// "heavy" is equipped second yet is written first, because the damage step runs over the
    /// abilities before any charge tick. The charge ticks then follow equip order: strike, then
    /// heavy.
    /// </summary>
    [Fact]
    public void An_attack_runs_the_damage_step_then_the_charge_tick_and_lands_the_rescaled_damage()
    {
        using var host = new HeadlessHost();
        var (hero, foe) = Build(host);
        var heavy = ProbeAbility.Make<HeavyProbe>("heavy", journal);
        var strike = ProbeAbility.Make<ProbeAbility>("strike", journal);
        hero.Abilities().AddAbility(strike);
        hero.Abilities().AddAbility(heavy);

        var result = hero.Combat().PerformAttack(foe, 1f, true, false)!;
        // The attack's damage waits until this call, so the foe's health is read only after it.
        hero.Combat().ApplyPendingDamage();

        Assert.Equal(["heavy", "charge strike", "charge heavy"], journal);
        Assert.True(result.abilitiesProcessed);
        Assert.Equal(80f, foe.Health().currentHealth);
    }

    [Fact]
    public void An_attack_that_triggers_no_abilities_neither_modifies_nor_charges()
    {
        using var host = new HeadlessHost();
        var (hero, foe) = Build(host);
        hero.Abilities().AddAbility(ProbeAbility.Make<HeavyProbe>("heavy", journal));

        var result = hero.Combat().PerformAttack(foe, 1f, false, false)!;

        // With the third argument false the journal stays empty and the damage is still the hero's
        // plain 10, so HeavyProbe did not rescale it.
        Assert.Empty(journal);
        Assert.False(result.abilitiesProcessed);
        Assert.Equal(10f, result.damage);
    }

    /// <summary>
    /// A plain hit fires only the OnTakeDamage kinds and a critical one only the OnCrit kinds, not
    /// both. A hit marked as ability damage fires neither. The strike probe, equipped between them,
    /// must stay silent in all three cases.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "guard", "guard 2" })]
    [InlineData(true, false, new[] { "riposte", "riposte 2" })]
    [InlineData(false, true, new string[0])]
    public void Hits_the_owner_receives_fire_their_trigger_at_once_in_equip_order(bool critical, bool abilityDamage, string[] fired)
    {
        using var host = new HeadlessHost();
        var (hero, _) = Build(host);
        var contexts = new List<AbilityContext>();
        ProbeAbility[] equipped =
        [
            ProbeAbility.Make<GuardProbe>("guard", journal, AbilityTrigger.OnTakeDamage),
            ProbeAbility.Make<RiposteProbe>("riposte", journal, AbilityTrigger.OnCrit),
            ProbeAbility.Make<StrikeProbe>("strike", journal),
            ProbeAbility.Make<GuardProbe>("guard 2", journal, AbilityTrigger.OnTakeDamage),
            ProbeAbility.Make<RiposteProbe>("riposte 2", journal, AbilityTrigger.OnCrit),
        ];
        foreach (var a in equipped)
        {
            // Keeps each context an ability is run with. Two abilities fire in the first two
            // cases, so the list then holds two entries that must be the same object.
            a.onExecute = contexts.Add;
            hero.Abilities().AddAbility(a);
        }

        hero.Health().TakeDamage(15f, 100f, critical, abilityDamage);

        Assert.Equal(fired, journal);
        foreach (var context in contexts)
        {
            Assert.Equal((15f, critical), (context.damage, context.isCritical));
            Assert.Same(hero, context.owner);
            Assert.Same(hero.Health(), context.ownerHealth);
            Assert.Null(context.attackResult);
            // Outside a fight there is no current enemy to aim at.
            Assert.Null(context.target);
        }
        // One context per dispatch, shared by its abilities.
        Assert.Equal(fired.Length == 0 ? 0 : 1, contexts.Distinct().Count());
    }

    /// <summary>A kind that, like the charge kinds, listens to its owner's hits and keeps a timed effect running.</summary>
    private sealed class WatchfulAbility : ProbeAbility
    {
        /// <summary>
        /// The counters sit on the data and not on the instance, so a test can go on reading them
        /// after the instance is released and see whether anything still runs.
        /// </summary>
        public int hitsSeen;
        public int effectFrames;
        public bool failsOnceListening;

        public WatchfulAbility() => handles = [AbilityTrigger.Passive];

        public override AbilityInstance CreateInstance() => NewInstance(new WatchfulInstance());
    }

    private sealed class WatchfulInstance : ProbeInstance
    {
        private WatchfulAbility Data => (WatchfulAbility)abilityData;

        /// <summary>
        /// Hooks the hit event and starts the effect before the optional throw, so a failure here
        /// leaves both already live. The refusal test depends on that order: throwing earlier would
        /// leave nothing to clean up.
        /// </summary>
        public override void Initialize(GameObject owner)
        {
            base.Initialize(owner);
            // Held in a local so that the release action unhooks from the very object it hooked.
            var health = ownerHealth!;
            health.OnGetHit += OnOwnerHit;
            // Registers the undo beside the subscription, so releasing the instance ends the
            // listening without a call to OnUnequipped.
            OnRelease(() => health.OnGetHit -= OnOwnerHit);
            StartEffect(Effect());
            if (Data.failsOnceListening) throw new InvalidOperationException("half made");
        }

        public override void OnEquipped()
        {
            var bonus = new StatsContainer();
            bonus.SetStat(StatType.Armor, 200f);
            ownerStats!.GetStats().AddAbilityBonusStats(bonus);
        }

        // What the kind would do if asked to take its bonus back.
        public override void OnUnequipped()
        {
            // Takes back the 200 armor that OnEquipped gave. Run after the player was reset, it
            // would subtract from a bonus that is already gone.
            var bonus = new StatsContainer();
            bonus.SetStat(StatType.Armor, -200f);
            ownerStats!.GetStats().AddAbilityBonusStats(bonus);
        }

        private void OnOwnerHit(float damage) => Data.hitsSeen++;

        /// <summary>
        /// Never ends by itself: it counts one each time it is resumed, so the count stands still
        /// only once the effect has been stopped from outside.
        /// </summary>
        private IEnumerator Effect()
        {
            while (true)
            {
                Data.effectFrames++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// First proves that the ability is live (one hit seen, 200 armor), then clears it and sends
    /// the same hit and three frames again. The hit count must stay at 1, and the armor at 0 shows
    /// the cleared bonus was not touched a second time.
    /// </summary>
    [Fact]
    public void Abilities_cleared_at_a_level_end_stop_listening_and_end_their_effects_without_touching_the_reset_bonus()
    {
        using var host = new HeadlessHost();
        var (hero, foe) = Build(host);
        var watchful = ProbeAbility.Make<WatchfulAbility>("watchful", journal, AbilityTrigger.Passive);
        var manager = hero.Abilities();
        manager.AddAbility(watchful);
        int resets = 0;
        manager.OnAbilitiesReset += () => resets++;
        hero.Health().TakeDamage(5f, 100f, false);
        host.Step(3);
        Assert.Equal(1, watchful.hitsSeen);
        Assert.Equal(200f, hero.GetComponent<PlayerStats>()!.GetFinalStat(StatType.Armor));
        // Taken before the clear, because the manager's list is empty afterwards and IsReleased
        // could not be read through it.
        var instance = manager.equippedAbilities[0];

        // The level end resets the player first, then clears the abilities.
        hero.GetComponent<PlayerStats>()!.ResetPlayer();
        manager.ResetAllAbilities();
        // Read straight after the clear, so any frame the effect still ran during the next three
        // steps would show as a difference.
        int framesAtClear = watchful.effectFrames;
        hero.Health().TakeDamage(5f, 100f, false);
        host.Step(3);

        Assert.Equal(1, resets);
        Assert.Empty(manager.equippedAbilities);
        Assert.True(instance.IsReleased);
        Assert.Equal(1, watchful.hitsSeen);
        Assert.Equal(framesAtClear, watchful.effectFrames);
        Assert.Equal(0f, hero.GetComponent<PlayerStats>()!.GetFinalStat(StatType.Armor));
    }

    [Fact]
    public void An_ability_that_fails_while_it_is_equipped_is_refused_and_stops_listening()
    {
        using var host = new HeadlessHost();
        // The refusal is logged as an error, so the expected text is given to the host before the
        // ability is equipped.
        host.ExpectErrors("[AbilityManager] Could not equip watchful");
        var (hero, _) = Build(host);
        var watchful = ProbeAbility.Make<WatchfulAbility>("watchful", journal, AbilityTrigger.Passive);
        watchful.failsOnceListening = true;
        var manager = hero.Abilities();
        using var log = new LogCapture();

        // The exception from Initialize does not reach the caller: AddAbility returns false and
        // the log carries the message.
        Assert.False(manager.AddAbility(watchful));
        // The effect may have counted while it was being started, so the test compares with this
        // value and not with zero.
        int framesAtRefusal = watchful.effectFrames;
        hero.Health().TakeDamage(5f, 100f, false);
        host.Step(3);

        Assert.Empty(manager.equippedAbilities);
        Assert.Equal(0, watchful.hitsSeen);
        Assert.Equal(framesAtRefusal, watchful.effectFrames);
        Assert.True(log.Contains("[AbilityManager] Could not equip watchful", LogLevel.Error));
    }
}
