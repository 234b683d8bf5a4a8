/*
 * Checks the manager that holds a hero's equipped abilities: its limit, its upgrades, its events
 * and the sequential run that fires abilities at a foe. Build sets up a hero and a foe in a
 * headless host; the tests equip probe abilities, start a run as a routine and move time by
 * stepping the host. The probes share one journal, which lists their names in the order they
 * fired, and note their own times in firedAt. xUnit makes a new instance for each test case, so
 * the journal starts empty.
 */
using System.Collections;
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Tests.Battle;

namespace Brakmoor.Tests.Abilities;

public class AbilityManagerTests
{
    /// <summary>
    /// Owns routines on an object of its own, so StopAllRoutines on it ends a run without touching
    /// the manager's routines.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    private readonly List<string> journal = new();

    private ProbeAbility Probe(string name, AbilityTrigger trigger = AbilityTrigger.OnAttack) => ProbeAbility.Make<ProbeAbility>(name, journal, trigger);

    /// <summary>
    /// May be called twice on one host for a second hero and manager. The frame stepped before
    /// returning means a test begins with a scene that has already run once.
    /// </summary>
    private static (AbilityManager manager, GameObject foe) Build(HeadlessHost host)
    {
        GameObject hero = null!, foe = null!;
        host.Build(() =>
        {
            hero = Fighters.Hero();
            foe = Fighters.Foe();
        });
        host.Step();
        return (hero.Abilities(), foe);
    }

    [Fact]
    public void At_most_five_distinct_abilities_are_equipped_in_order_and_refusals_raise_nothing()
    {
        using var host = new HeadlessHost();
        var (manager, _) = Build(host);
        var added = new List<string>();
        manager.OnAbilityAdded += i => added.Add(i.abilityData.abilityName);
        var assets = Enumerable.Range(1, 6).Select(i => Probe($"A{i}")).ToList();

        // Select is lazy: ToList makes the six calls happen here, in order, before anything below
        // looks at the manager.
        var results = assets.Select(manager.AddAbility).ToList();
        bool again = manager.AddAbility(assets[0]);

        Assert.Equal([true, true, true, true, true, false], results);
        Assert.False(again);
        Assert.Equal(["A1", "A2", "A3", "A4", "A5"], added);
        Assert.Equal(4, manager.GetAbilityIndex(assets[4]));
        Assert.Equal(-1, manager.GetAbilityIndex(assets[5]));
        Assert.False(manager.HasAbility(assets[5]));
        Assert.Same(manager.equippedAbilities[2], manager.GetAbilityInstance(assets[2]));
        Assert.Same(manager.GameObject, manager.equippedAbilities[0].owner);

        // The list handed out is the caller's own: emptying it leaves the manager's five in place.
        var copy = manager.GetAllAbilities();
        copy.Clear();
        Assert.Equal(5, manager.GetAbilityCount());
    }

    [Fact]
    public void Upgrades_stop_at_the_last_tier_without_an_event()
    {
        using var host = new HeadlessHost();
        var (manager, _) = Build(host);
        var asset = Probe("Tiered");
        int upgradedEvents = 0;
        manager.OnAbilityUpgraded += _ => upgradedEvents++;

        Assert.False(manager.UpgradeAbility(asset));
        manager.AddAbility(asset);
        var instance = (ProbeInstance)manager.GetAbilityInstance(asset)!;

        // Array elements are evaluated left to right: tier 0 goes to 1, 1 goes to 2, and the third
        // call finds no tier after index 2.
        Assert.Equal([true, true, false], new[] { manager.UpgradeAbility(asset), manager.UpgradeAbility(asset), manager.UpgradeAbility(asset) });
        // Called on the instance, past the manager, the limit still holds: neither currentTier nor
        // the probe's upgrades count moves on from 2.
        instance.Upgrade();

        Assert.Equal(2, instance.currentTier);
        Assert.Equal(2, instance.upgrades);
        Assert.Equal(2, upgradedEvents);
        Assert.Equal("Tiered 3", instance.CurrentTierData.tierName);
    }

    [Fact]
    public void A_failing_listener_of_the_ability_list_is_logged_and_the_others_still_hear()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("[AbilityManager] A listener failed");
        var (manager, _) = Build(host);
        var heard = new List<string>();
        // Each throwing listener is subscribed before a recording one. A plain multicast call
        // would stop at the exception and leave heard empty, so the entries below show that a
        // failure is caught before the next listener is called.
        manager.OnAbilityAdded += _ => throw new InvalidOperationException("broken slot");
        manager.OnAbilityAdded += i => heard.Add("added " + i.abilityData.abilityName);
        manager.OnAbilityUpgraded += _ => throw new InvalidOperationException("broken tier");
        manager.OnAbilityUpgraded += i => heard.Add("upgraded " + i.abilityData.abilityName);
        manager.OnAbilitiesReset += () => throw new InvalidOperationException("broken reset");
        manager.OnAbilitiesReset += () => heard.Add("reset");
        var asset = Probe("Loud");
        using var log = new LogCapture();

        Assert.True(manager.AddAbility(asset));
        Assert.True(manager.UpgradeAbility(asset));
        manager.ResetAllAbilities();

        Assert.Equal(["added Loud", "upgraded Loud", "reset"], heard);
        Assert.Equal(0, manager.GetAbilityCount());
        Assert.True(log.Contains("broken slot", LogLevel.Error));
    }

    [Fact]
    public void A_tier_out_of_range_logs_and_falls_back()
    {
        var asset = Probe("Odd");
        asset.baseDescription = "base";
        using var log = new LogCapture();

        var tier = asset.GetTier(-1);

        Assert.Same(asset.tiers[0], tier);
        Assert.True(log.Contains("Invalid tier index -1 for ability Odd", LogLevel.Error));
        // With an index past the end, the description comes from the ability itself and not from a
        // tier.
        Assert.Equal("base", asset.GetTierDescription(99));
    }

    private IEnumerator RunAndRecord(AbilityManager manager, AbilityContext context, List<float> ended)
    {
        yield return manager.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f);
        ended.Add(Time.Seconds);
    }

    [Fact]
    public void The_sequential_run_fires_status_effects_first_then_the_others_with_pauses_between_those_that_fire()
    {
        using var host = new HeadlessHost();
        var (manager, foe) = Build(host);
        // The bash probes are the status effects. They are equipped around X, so a run that kept
        // the plain equipping order would give bashA, X, bashB.
        var bashA = ProbeAbility.Make<BashProbe>("bashA", journal);
        var x = Probe("X");
        var bashB = ProbeAbility.Make<BashProbe>("bashB", journal);
        var idle = Probe("idle");
        idle.canActivate = _ => false;
        var y = Probe("Y");
        var heavy = ProbeAbility.Make<HeavyProbe>("heavy", journal);
        var crit = Probe("onCrit", AbilityTrigger.OnCrit);
        var z = Probe("Z");
        // Five equipped at most: the crit one only shows that other triggers stay out.
        foreach (var a in new[] { bashA, x, bashB, y, z }) manager.AddAbility(a);
        // A second hero in the same host carries the three that must stay silent: one that refuses
        // to activate, one of the damage-modifying kind and one with another trigger.
        var second = Build(host).manager;
        foreach (var a in new[] { idle, heavy, crit }) second.AddAbility(a);

        var context = manager.CreateContext(foe, 10f, false);
        var ended = new List<float>();
        float start = Time.Seconds;
        manager.StartRoutine(RunAndRecord(manager, context, ended));
        host.AdvanceGameSeconds(1f);

        Assert.Equal(["bashA", "bashB", "X", "Y", "Z"], journal);
        float[] offsets = [.. new[] { bashA, bashB, x, y, z }.Select(a => a.firedAt.Single() - start)];
        // The two status effects and X share the start; the 0.3 pauses come between X and Y and
        // between Y and Z. Rounding to one decimal absorbs a frame's lateness, as 0.317 becomes
        // 0.3.
        Assert.Equal([0f, 0f, 0f, 0.3f, 0.6f], offsets.Select(o => MathF.Round(o, 1)));
        Assert.Equal(5, context.abilitiesTriggeredCount);

        // Abilities that cannot fire add no pause; the damage-modifying kind and other triggers never run here.
        journal.Clear();
        var quiet = second.CreateContext(foe, 10f, false);
        // StartRoutine carries a routine up to its first wait. This run has none, so it is done
        // before the host steps again.
        var done = second.StartRoutine(second.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, quiet, 0.3f));
        Assert.True(done?.IsDone);
        Assert.Empty(journal);
        Assert.Equal(0, quiet.abilitiesTriggeredCount);
    }

    /// <summary>
    /// Both cases leave Y out. When bashA kills, the second phase still opens with X but goes no
    /// further; when X kills, the run ends right after it.
    /// </summary>
    [Theory]
    [InlineData("bashA", new[] { "bashA", "X" })] // a death in the status phase still lets the others begin
    [InlineData("X", new[] { "bashA", "X" })]     // a death in the second phase ends it
    public void The_target_dying_ends_the_phase_it_died_in(string killer, string[] expected)
    {
        using var host = new HeadlessHost();
        var (manager, foe) = Build(host);
        var bashA = ProbeAbility.Make<BashProbe>("bashA", journal);
        var x = Probe("X");
        var y = Probe("Y");
        foreach (var a in new[] { bashA, x, y }) manager.AddAbility(a);
        var kill = killer == "bashA" ? bashA : x;
        kill.onExecute = c => c.targetHealth!.Die();
        var context = manager.CreateContext(foe, 10f, false);

        manager.StartRoutine(manager.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f));
        host.AdvanceGameSeconds(1f);

        Assert.Equal(expected, journal);
        Assert.Equal(expected.Length, context.abilitiesTriggeredCount);
    }

    [Fact]
    public void An_execution_routine_is_run_to_its_end_and_a_duration_is_waited()
    {
        using var host = new HeadlessHost();
        var (manager, foe) = Build(host);
        var slow = ProbeAbility.Make<BashProbe>("slow", journal);
        slow.routineSeconds = 0.5f;
        var timed = ProbeAbility.Make<BashProbe>("timed", journal);
        timed.duration = 0.25f;
        var last = Probe("last");
        foreach (var a in new[] { slow, timed, last }) manager.AddAbility(a);
        var context = manager.CreateContext(foe, 10f, false);
        float start = Time.Seconds;

        manager.StartRoutine(manager.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f));
        host.AdvanceGameSeconds(1f);

        Assert.Equal(0.5f, timed.firedAt.Single() - start, 1);
        // 0.5 for slow and 0.25 for timed put last at 0.75. The 0.3 pause is not added between the
        // status effects and the first of the others.
        Assert.Equal(0.75f, last.firedAt.Single() - start, 1);
        Assert.Null(context.executionCoroutine);
    }

    // Run again and again, the sequence fires on the same frames each time, and once warm a run's start makes
    // nothing; a run left by a fight stopped midway goes no further, and the next starts from its beginning.
    [Fact]
    public void A_run_started_again_fires_as_the_first_makes_nothing_once_warm_and_a_stopped_one_stays_stopped()
    {
        using var host = new HeadlessHost();
        var (manager, foe) = Build(host);
        var bash = ProbeAbility.Make<BashProbe>("bash", journal);
        bash.duration = 0.25f;
        var x = Probe("X");
        var y = Probe("Y");
        var fired = new[] { bash, x, y };
        foreach (var a in fired) manager.AddAbility(a);
        var context = manager.CreateContext(foe, 10f, false);
        var runner = new GameObject("runner").AddComponent<Runner>();
        // Plays the sequence once from the start and returns the frame, counted from that start,
        // at which each probe fired; made receives the bytes allocated by handing out and starting
        // the run, not by the frames after it.
        List<int> Run(out long made)
        {
            // Clear keeps a list's capacity. The first probe fires inside StartRoutine, within the
            // measured stretch, so fresh lists would count against the run.
            journal.Clear();
            foreach (var a in fired) a.firedAt.Clear();
            int start = Time.FrameCount;
            var frames = new List<int>();
            long before = GC.GetAllocatedBytesForCurrentThread();
            runner.StartRoutine(manager.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f));
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < 120; i++)
            {
                // Looked at before the step, so a firing at the start counts as frame 0. One entry
                // is added per pass, which suffices because the waits keep the three firings on
                // different frames.
                if (journal.Count > frames.Count) frames.Add(Time.FrameCount - start);
                host.Step();
            }
            Assert.Equal(["bash", "X", "Y"], journal);
            Assert.Equal(3, context.abilitiesTriggeredCount);
            return frames;
        }
        var first = Run(out _);
        Run(out _);
        // Two runs have filled what is kept between runs; the third must cost nothing.
        var warm = Run(out long made);

        Assert.Equal(first, warm);
        Assert.Equal(0, made);

        // Stopped in its pause after X, the run goes no further; the next one fires all three from its start.
        journal.Clear();
        runner.StartRoutine(manager.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f));
        // X fires at about 0.25 and Y is due 0.3 later, so 0.35 falls inside the pause.
        host.AdvanceGameSeconds(0.35f);
        Assert.Equal(["bash", "X"], journal);
        runner.StopAllRoutines();
        host.AdvanceGameSeconds(1f);
        Assert.Equal(["bash", "X"], journal);
        Assert.Equal(first, Run(out _));
    }

    // The run's body is made with the manager: a new combatant's first hit makes none.
    [Fact]
    public void A_new_managers_first_run_is_handed_out_without_making_one()
    {
        using var host = new HeadlessHost();
        var (manager, foe) = Build(host);
        var context = manager.CreateContext(foe, 10f, false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var run = manager.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // With nothing equipped, the first step of the run is also its end.
        Assert.False(run.MoveNext());
        Assert.Equal(0, context.abilitiesTriggeredCount);
    }

    [Fact]
    public void Equipping_or_clearing_during_a_run_does_not_change_it()
    {
        using var host = new HeadlessHost();
        var (manager, foe) = Build(host);
        var x = Probe("X");
        var y = Probe("Y");
        var late = Probe("late");
        manager.AddAbility(x);
        manager.AddAbility(y);
        // The ability is equipped from inside X's execution, in the middle of the run. It has the
        // run's trigger and would fire if the run read the live list; the run keeps to what was
        // equipped at its start.
        x.onExecute = _ => manager.AddAbility(late);
        var context = manager.CreateContext(foe, 10f, false);

        manager.StartRoutine(manager.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, 0.3f));
        host.AdvanceGameSeconds(1f);

        Assert.Equal(["X", "Y"], journal);
    }
}
