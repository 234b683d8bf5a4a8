/*
 * Checks the two particle makers: ParticleSystem, which emits by bursts, by rate or on request,
 * and UIParticleEmitter, which flies a set number of coins from one canvas rectangle to another.
 * Sparks and Coins build one of each with known settings. A test then plays it, advances a
 * HeadlessHost by game or real seconds and reads counts, positions and events. The allocation
 * tests first run another instance, so that one-time costs fall outside the measured part.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Platform;

public class ParticleTests
{
    private static ParticleSystem Sparks(Action<ParticleSystem>? configure = null)
    {
        var go = new GameObject("Sparks");
        // Switched off before the component is added, so that it wakes only after configure has
        // set its bursts, lifetimes and limits.
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Duration = 1f;
        // Equal minimum and maximum take chance out of the lifetime, so the tests can count on
        // when particles die.
        system.StartLifetimeMin = system.StartLifetimeMax = 0.5f;
        configure?.Invoke(system);
        go.SetActive(true);
        return system;
    }

    [Fact]
    public void A_burst_emits_its_count_at_its_time_and_a_finished_cycle_stops_playing()
    {
        using var host = new HeadlessHost();
        var system = Sparks(s => s.Bursts.Add(new ParticleBurst(0.2f, 12)));
        system.Play();
        host.AdvanceGameSeconds(0.1f);
        Assert.Equal(0, system.ParticleCount);
        host.AdvanceGameSeconds(0.15f);
        Assert.Equal(12, system.ParticleCount);
        // One second of cycle plus the half second that a particle born at its very end would
        // live.
        Assert.Equal(1.5f, system.TotalDuration);

        host.AdvanceGameSeconds(0.8f); // the cycle is over, the sparks are still fading
        Assert.False(system.IsEmitting);
        // 1.65 s in all, past the total duration, so nothing is left alive and the system counts
        // as stopped.
        host.AdvanceGameSeconds(0.6f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void A_system_woken_for_the_first_time_seeds_its_generator_without_allocating()
    {
        using var host = new HeadlessHost();
        // Warm-up: another system woken and playing.
        Sparks(s => s.Bursts.Add(new ParticleBurst(0f, 5))).Play();
        host.Step();
        var go = new GameObject("Later");
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        go.AddComponent<Brakmoor.Platform.Rendering.ParticleSystemRenderer>();

        // Only the waking is measured; creating the object and adding its components allocate and
        // stay outside.
        long before = GC.GetAllocatedBytesForCurrentThread();
        go.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Added after waking, which shows that the system woken without allocating still works.
        system.Bursts.Add(new ParticleBurst(0f, 5));
        system.Play();
        host.Step();
        Assert.Equal(5, system.ParticleCount);
    }

    [Fact]
    public void A_copy_plays_its_first_burst_without_allocating_and_apart_from_its_original()
    {
        using var host = new HeadlessHost();
        var original = Sparks(s => { s.MaxParticles = 40; s.Bursts.Add(new ParticleBurst(0f, 30)); });
        // The original is off when copied, so the copy is off too and its waking can be placed
        // before the measured part.
        original.GameObject.SetActive(false);
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<ParticleSystem>()!;
        copy.GameObject.SetActive(true);
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The first burst of 30 has to fit in room made before this point, or Play or the step
        // would allocate.
        copy.Play();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30, copy.ParticleCount);
        Assert.Equal(0, original.ParticleCount);

        // Growing it later still keeps the live particles.
        copy.MaxParticles = 60;
        Assert.Equal(30, copy.ParticleCount);
        // 30 alive and 40 more asked for would make 70; the new limit stops it at 60.
        copy.Emit(40);
        Assert.Equal(60, copy.ParticleCount);
    }

    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 40)]
    public void A_rate_emits_over_each_cycle(bool loop, int expected)
    {
        using var host = new HeadlessHost();
        var system = Sparks(s =>
        {
            s.RateOverTime = 20f;
            s.Loop = loop;
            // Longer than the two seconds played, so no particle dies and the count equals the
            // number emitted.
            s.StartLifetimeMin = s.StartLifetimeMax = 5f;
        });
        system.Play();
        host.AdvanceGameSeconds(2f);
        // Two seconds at 20 a second give 40 when looping, but 20 when emission ends with the
        // single one-second cycle. One fewer is accepted because the last may fall just beyond the
        // final frame.
        Assert.InRange(system.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void A_start_colour_set_while_playing_colours_only_new_particles()
    {
        using var host = new HeadlessHost();
        var system = Sparks(s => s.StartLifetimeMin = s.StartLifetimeMax = 5f);
        system.Play();
        system.Emit(3);
        var gold = Color.FromHex("#F1BF37");
        system.StartColor = gold;
        system.Emit(2);
        host.Step();
        // The first three were emitted before the colour was set and have to keep white.
        Assert.Equal(3, system.Particles.ToArray().Count(p => p.Color == Color.White));
        Assert.Equal(2, system.Particles.ToArray().Count(p => p.Color == gold));
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void Particles_in_world_space_stay_behind_a_moving_emitter(ParticleSimulationSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        var system = Sparks(s =>
        {
            s.SimulationSpace = space;
            // With no speed of its own the particle can only be carried by the emitter, which
            // moves 10 along X after emitting. In local space it follows to 10, in world space it
            // stays at 0.
            s.StartSpeedMin = s.StartSpeedMax = 0f;
            s.StartLifetimeMin = s.StartLifetimeMax = 5f;
        });
        system.Play();
        system.Emit(1);
        system.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.Equal(expectedX, system.WorldPosition(system.Particles[0]).X, 3);
    }

    [Fact]
    public void Size_and_colour_follow_the_particle_over_its_life_and_gravity_pulls_it_down()
    {
        using var host = new HeadlessHost();
        var system = Sparks(s =>
        {
            s.StartLifetimeMin = s.StartLifetimeMax = 1f;
            s.StartSizeMin = s.StartSizeMax = 2f;
            s.StartSpeedMin = s.StartSpeedMax = 0f;
            s.GravityModifier = 1f;
            s.SizeOverLifetime = AnimationCurve.Linear((0f, 1f), (1f, 0f));
            s.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        });
        system.Play();
        system.Emit(1);
        host.AdvanceGameSeconds(0.5f);
        var p = system.Particles[0];
        // Halfway through its life the size curve stands at 0.5, so a start size of 2 gives 1, and
        // the alpha has fallen to about 0.5 too.
        Assert.InRange(p.Size, 0.9f, 1.1f);
        Assert.InRange(p.Color.A, 0.45f, 0.55f);
        // A free fall of half a second at 9.81 covers about 1.23 units.
        Assert.True(p.Position.Y < -1f);
    }

    [Fact]
    public void Playing_a_system_plays_the_systems_below_it()
    {
        using var host = new HeadlessHost();
        var parent = Sparks();
        var child = Sparks();
        // Attached after both have woken, so Play has to find the child in the hierarchy as it is
        // now.
        child.Transform.SetParent(parent.Transform, false);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop(clear: true);
        Assert.False(child.IsPlaying);
    }

    /// <summary>
    /// A target whose place the test can change in mid-flight; it reports a rectangle whenever
    /// asked.
    /// </summary>
    private sealed class MovingSlot : Component, IUIRectSource
    {
        public Vector2 center = new(900f, 100f);
        public bool TryGetCanvasRect(out Vector2 c, out Vector2 size)
        {
            c = center;
            size = new Vector2(80f, 80f);
            return true;
        }
    }

    private static UIParticleEmitter Coins(int count = 6)
    {
        var emitter = new GameObject("Coins").AddComponent<UIParticleEmitter>();
        emitter.Count = count;
        emitter.SetSource(new Vector2(540f, 960f), new Vector2(200f, 100f));
        emitter.SetTarget(new Vector2(100f, 1800f), new Vector2(64f, 64f));
        return emitter;
    }

    // The flights of a panel first shown in play (a sale's coins, an item flying to its slot) wake with it.
    [Fact]
    public void A_coin_flight_first_woken_in_play_makes_nothing_and_then_flies_its_count()
    {
        using var host = new HeadlessHost();
        // Warm-up: another flight woken and flown.
        Coins().Play();
        host.AdvanceGameSeconds(2f);
        var holder = new GameObject("Later");
        holder.SetActive(false);
        var later = holder.AddComponent<UIParticleEmitter>();
        later.Count = 5;
        later.SetSource(new Vector2(540f, 960f), new Vector2(200f, 100f));
        later.SetTarget(new Vector2(100f, 1800f), new Vector2(64f, 64f));
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The step is measured along with the waking, so work put off to the first frame counts
        // too.
        holder.SetActive(true);
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        later.Play();
        host.AdvanceGameSeconds(2f);
        Assert.Equal(5, later.ArrivedCount);
    }

    [Fact]
    public void A_copy_of_a_flight_draws_from_a_generator_of_its_own_leaving_the_original_s_draws_as_they_were()
    {
        // Runs the whole scene in a host of its own and returns where the original's coins are
        // after 0.3 s. The copy is played first, so a generator shared by both would have moved on
        // before the original drew.
        Vector2[] FirstPositions(bool withCopy)
        {
            using var host = new HeadlessHost();
            var original = Coins();
            host.Step();
            if (withCopy)
            {
                var copy = EngineObject.Instantiate(original.GameObject).GetComponent<UIParticleEmitter>()!;
                host.Step();
                copy.Play();
                host.Step();
            }
            original.Play();
            host.AdvanceGameSeconds(0.3f);
            return original.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var alone = FirstPositions(withCopy: false);
        // Two empty arrays would compare equal and prove nothing, so there have to be coins in the
        // air.
        Assert.NotEmpty(alone);
        Assert.Equal(alone, FirstPositions(withCopy: true));
    }

    [Fact]
    public void Every_flying_coin_reports_its_arrival_once_and_the_flight_its_end()
    {
        using var host = new HeadlessHost();
        var emitter = Coins();
        var arrivals = new List<int>();
        int ends = 0;
        emitter.ParticleArrived += arrivals.Add;
        emitter.AllArrived += () => ends++;
        emitter.Play();
        host.AdvanceGameSeconds(0.5f);
        Assert.True(emitter.Particles.Length > 0);
        host.AdvanceGameSeconds(1.5f);

        // Coins may land in any order, so the indices are sorted; a missing or repeated arrival
        // would still show.
        Assert.Equal([0, 1, 2, 3, 4, 5], arrivals.Order());
        Assert.Equal(1, ends);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, emitter.Particles.Length);
    }

    [Fact]
    public void Coins_home_in_on_a_target_that_moves()
    {
        using var host = new HeadlessHost();
        var emitter = Coins(1);
        var slot = emitter.GameObject.AddComponent<MovingSlot>();
        // Takes the place of the fixed target set in Coins, so the coin has to follow the slot.
        emitter.TargetSource = slot;
        emitter.FlightSecondsMin = emitter.FlightSecondsMax = 1f;
        emitter.Play();
        host.AdvanceGameSeconds(1.1f);
        slot.center = new Vector2(300f, 300f);
        host.AdvanceGameSeconds(0.15f);
        // The slot has jumped by about 632 units, so ending within 30 of it means the coin turned
        // to the new place. It has to be still in flight here, 1.25 s after Play, or there would
        // be no particle to read.
        Assert.True(Vector2.Distance(emitter.Particles[0].Position, slot.center) < 30f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 6)]
    public void A_flight_in_game_time_freezes_while_paused(bool unscaled, int arrived)
    {
        using var host = new HeadlessHost();
        var emitter = Coins();
        emitter.UseUnscaledTime = unscaled;
        emitter.Play();
        Time.TimeScale = 0f;
        // Game time stands still at scale zero, so the host is advanced by real seconds. Two are
        // enough for all six coins if the flight runs on unscaled time.
        host.AdvanceRealSeconds(2f);
        Assert.Equal(arrived, emitter.ArrivedCount);
    }

    [Fact]
    public void A_stopped_flight_drops_its_coins_without_arrivals()
    {
        using var host = new HeadlessHost();
        var emitter = Coins();
        int arrivals = 0;
        emitter.ParticleArrived += _ => arrivals++;
        emitter.Play();
        host.AdvanceGameSeconds(0.4f);
        emitter.Stop();
        // Longer than a whole flight, so coins still on their way after Stop would have arrived by
        // now.
        host.AdvanceGameSeconds(2f);
        Assert.Equal(0, arrivals);
        Assert.Equal(0, emitter.Particles.Length);
    }
}
