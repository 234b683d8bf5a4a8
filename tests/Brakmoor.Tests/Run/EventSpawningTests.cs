/*
 * Runs the spawner of a level built in code and follows its one interaction object: placed far
 * ahead on the turning cylinder, carried to the hero, stopped, started, faded out and placed again
 * for the next event. LevelRunRig supplies the host, the level and a list of noted moments, and
 * the tests step the host and compare times between them. Listeners are attached before
 * OnLevelStart, because the first placement and movement come from that call. Later tests cover a
 * report after spawning has stopped, the cylinder's easing and the check for a challenge inside a
 * building.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;
using static Brakmoor.Tests.Run.LevelMaps;

namespace Brakmoor.Tests.Run;

/// <summary>The events riding the turning world to the hero, on the headless host over levels made in code.</summary>
public sealed class EventSpawningTests
{
    /// <summary>
    /// One step of the host in seconds; time limits below allow one or two of them, since a change
    /// is seen only after a whole step.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static float DistanceToHero(LevelRunRig rig) =>
        Vector3.Distance(rig.run.Spawner.interactionObject!.Transform.Position, rig.run.Spawner.playerTransform!.Position);

    [Theory]
    [InlineData(SublevelEventType.Interior, 0f, false)]
    [InlineData(SublevelEventType.Chest, 1f, true)]
    [InlineData(SublevelEventType.AbilityOrHeal, 1f, true)]
    [InlineData(SublevelEventType.GetRobbed, 1f, false)]
    [InlineData(SublevelEventType.Boss, 1f, false)]      // a boss stands a second before the fight; an ordinary enemy does not
    [InlineData(SublevelEventType.Enemy, 0f, false)]
    public void An_event_rides_to_the_stop_distance_stops_the_world_and_starts_at_once_or_a_second_later(SublevelEventType type, float delay, bool handsSpread)
    {
        using var rig = new LevelRunRig(Level("one", Node("Finish", [], Event(type, "it"))));
        // A fight goes to the battle, which this rig leaves out: its start is the line that says so.
        bool fight = type is SublevelEventType.Enemy or SublevelEventType.Boss;
        if (fight) rig.host.ExpectErrors("No battle in the scene");
        // Made before the level starts so that it hears the line, and disposed before the rig
        // because it is declared later.
        using var fightStart = new FightStartNote(rig);
        var spawner = rig.run.Spawner;
        var moves = new List<bool>();
        var hands = new List<bool>();
        spawner.OnMove += moves.Add;
        spawner.OnSpreadHands += hands.Add;
        rig.Level.OnLevelStart();

        var obj = spawner.interactionObject!;
        Assert.True(obj.GameObject.ActiveSelf);
        Assert.True(DistanceToHero(rig) > 8f, "placed far ahead, beyond the horizon");
        // Being a child of the cylinder is what moves the event: it has to turn with the world to
        // reach the hero.
        Assert.Equal(spawner.cylinderTransform, obj.Transform.Parent);

        float before = DistanceToHero(rig);
        Assert.True(rig.host.RunUntil(() => spawner.isCylinderStopped, 30f));
        float stoppedAt = DistanceToHero(rig);
        // The stop comes on the first step at or inside a distance of 3, so the event may
        // overshoot by part of a step but never stand further off.
        Assert.InRange(stoppedAt, 3f - 0.1f, 3f);
        Assert.True(stoppedAt < before, "the event came towards the hero");
        // (A skipped fight sets the world going again at once.)
        Assert.True(fight || !spawner.cylinderRotator!.isRotating);
        // Only the first two signals are compared, since a skipped fight sets the world moving
        // again and may add more.
        Assert.Equal([true, false], moves.Take(2));
        float arrival = Brakmoor.Platform.Timing.Time.Seconds;

        string started = fight ? "fight it" : "event it";
        Assert.True(rig.host.RunUntil(() => rig.moments.Any(m => m.what == started), 5f));
        // A delay of 1 accepts 1 to about 1.017 seconds, with a thousandth either way for float
        // rounding.
        Assert.InRange(rig.TimeOf(started) - arrival, delay - 1e-3f, delay + Frame + 1e-3f);
        // The hands spread once for a chest or a campfire, and have not been withdrawn by the time
        // the event starts.
        Assert.Equal(handsSpread ? [true] : [], hands);
    }

    /// <summary>Notes, with its time, the line a fight's start logs in a rig without a battle.</summary>
    private sealed class FightStartNote : Brakmoor.Platform.ILogSink, IDisposable
    {
        private readonly LevelRunRig rig;

        public FightStartNote(LevelRunRig rig)
        {
            this.rig = rig;
            // The log is shared, so the sink stays attached until Dispose removes it.
            Log.AddSink(this);
        }

        public void Write(LogLevel level, string message)
        {
            // Other log lines pass through here too. Only this one becomes "fight it", the name
            // the test waits for.
            if (message.Contains("No battle in the scene for the", StringComparison.Ordinal)) rig.Note("fight it");
        }

        public void Dispose() => Log.RemoveSink(this);
    }

    [Fact]
    public void A_reported_event_fades_for_half_a_second_the_world_turns_for_the_pause_and_the_next_stands_on_the_spawn_point()
    {
        var node = Node("Finish", [], Event(SublevelEventType.Chest, "first"), Event(SublevelEventType.Chest, "second"));
        // The pause belongs to the node; the spawner takes it over when the level starts, as
        // checked below.
        node.sublevelSettings!.respawnDelay = 3f;
        using var rig = new LevelRunRig(Level("two", node));
        var spawner = rig.run.Spawner;
        // The same object serves both events, so this one reference can be watched through hiding
        // and reappearing.
        var obj = spawner.interactionObject!;
        rig.Level.OnLevelStart();
        Assert.True(rig.NextEvent(out _));
        Assert.Equal(3f, spawner.respawnDelay);

        float reported = Brakmoor.Platform.Timing.Time.Seconds;
        rig.Sublevel.CompleteSublevelEvent(true);
        Assert.True(rig.host.RunUntil(() => !obj.GameObject.ActiveSelf, 5f));
        // The fade takes half a second, and two steps of lateness are allowed.
        Assert.InRange(Brakmoor.Platform.Timing.Time.Seconds - reported, 0.5f - 1e-3f, 0.5f + 2 * Frame);
        Assert.True(spawner.cylinderRotator!.isRotating, "the world turns on once the event has faded");

        float hidden = Brakmoor.Platform.Timing.Time.Seconds;
        Assert.True(rig.host.RunUntil(() => obj.GameObject.ActiveSelf, 10f));
        // The pause counts from the end of the fade, not from the report, so the second event
        // appears about 3.5 seconds after the first reported.
        Assert.InRange(Brakmoor.Platform.Timing.Time.Seconds - hidden, 3f - 1e-3f, 3f + 2 * Frame);
        // The index already points past the event just placed: 2 while the second one is on the
        // road.
        Assert.Equal(2, spawner.GetCurrentEventIndex());
        // Placed exactly on the spawn point this frame; the world carries it on from there.
        Assert.True(Vector3.Distance(spawner.spawnPoint!.Position, obj.Transform.Position) < 0.25f);

        Assert.True(rig.NextEvent(out var second));
        Assert.Equal("second", second.id);
        rig.Sublevel.CompleteSublevelEvent(true);
        rig.host.AdvanceGameSeconds(1f);
        // With both events reported the node is over, and as it leads nowhere the level completes.
        Assert.False(spawner.IsSpawningActive);
        Assert.Contains("LevelCompleted True index 1", rig.Moments);
    }

    [Fact]
    public void A_finish_report_after_the_spawning_stopped_ends_no_node_and_places_nothing()
    {
        using var rig = new LevelRunRig(Level("late",
            Node("Start", [1], Event(SublevelEventType.Chest, "a")),
            Node("Finish", [], Event(SublevelEventType.Chest, "b"))));
        var spawner = rig.run.Spawner;
        rig.Level.OnLevelStart();
        Assert.True(rig.NextEvent(out _));

        // Stopping hides the event at once; the report that follows is then one that arrives too
        // late.
        spawner.StopSpawning();
        Assert.False(spawner.interactionObject!.GameObject.ActiveSelf);
        // Opened only now, so the checks see just what the late report wrote.
        using var log = new LogCapture();
        spawner.FinishCurrentSubEvent();
        // Gives a fade or a delayed placement time to happen if the report had wrongly set one
        // off.
        rig.host.AdvanceGameSeconds(5f);

        Assert.True(log.Contains("[SubEventSpawnController] A finish report came while no node runs; ignored.", LogLevel.Info));
        Assert.False(log.Contains("A node ended while none runs", LogLevel.Warning));
        Assert.Equal(0, spawner.destroyedEnemiesCount);
        Assert.False(spawner.interactionObject.GameObject.ActiveSelf);
        Assert.DoesNotContain(rig.Moments, m => m == "node 1");
    }

    [Fact]
    public void The_world_eases_to_full_speed_within_the_ease_time_turning_to_falling_angles_and_eases_to_a_stop()
    {
        using var rig = new LevelRunRig(Level("one", Node("Finish", [], Event(SublevelEventType.Chest))));
        var rotator = rig.run.Spawner.cylinderRotator!;
        Assert.Equal(0f, rotator.CurrentSpeed);
        rotator.StartRotation();
        float last = 0f, angle = rotator.Angle;
        // Steps through the ease time, checking on each step that the speed never drops and the
        // angle never rises.
        for (float t = 0f; t < rotator.easeTime; t += Frame)
        {
            rig.host.Step();
            Assert.True(rotator.currentSpeedMultiplier >= last, "the speed only rises");
            last = rotator.currentSpeedMultiplier;
            Assert.True(rotator.Angle <= angle);
            angle = rotator.Angle;
        }
        // One step more, because the summed float steps may end slightly short of the ease time.
        rig.host.Step();
        Assert.Equal(10f, rotator.CurrentSpeed);
        Assert.True(rotator.IsAtFullSpeed());
        float a0 = rotator.Angle;
        rig.host.AdvanceGameSeconds(1f);
        // At a speed of 10 the angle falls by 10 in one second, compared to one decimal.
        Assert.Equal(a0 - 10f, rotator.Angle, 1);

        // Stopping the spawner also slows the world, so the rotator needs no call of its own here.
        rig.run.Spawner.StopSpawning();
        Assert.False(rotator.IsAtFullSpeed());
        rig.host.AdvanceGameSeconds(rotator.easeTime + Frame);
        Assert.Equal(0f, rotator.CurrentSpeed);
        Assert.False(rotator.isTransitioning);
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("past the list", false)]
    [InlineData("not a building", false)]
    [InlineData("fight inside", false)]
    [InlineData("challenge inside", true)]
    public void Only_a_building_holding_a_challenge_fight_at_its_index_is_an_interior_challenge(string reference, bool expected)
    {
        using var rig = new LevelRunRig(Level("one", Node("Finish", [], Event(SublevelEventType.Chest))));
        var spawner = rig.run.Spawner;
        // The enemy sits at index 0 and the challenge at index 1, so the index alone decides
        // between the last two cases.
        var building = Event(SublevelEventType.Interior, "house", Event(SublevelEventType.Enemy), Event(SublevelEventType.PVP));
        // The last arm names the list type for the whole switch; the bracketed lists in the other
        // arms have no type of their own.
        var references = reference switch
        {
            "none" => [],
            "not a building" => [new EventReference { eventAsset = Event(SublevelEventType.Chest), interiorEventIndex = 1 }],
            "fight inside" => [new EventReference { eventAsset = building, interiorEventIndex = 0 }],
            "past the list" => [new EventReference { eventAsset = building, interiorEventIndex = 5 }],
            _ => new List<EventReference> { new() { eventAsset = building, interiorEventIndex = 1 } },
        };
        spawner.SetEventReferences(references);
        // The index runs one ahead of the current event, so 1 means the first reference; in the
        // "none" case there is nothing there.
        spawner.currentSpawnIndex = 1;
        Assert.Equal(expected, spawner.IsCurrentEventInteriorPvp());
    }
}
