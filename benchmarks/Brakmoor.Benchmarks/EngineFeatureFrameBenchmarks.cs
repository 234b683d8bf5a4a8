/*
 * Measures one headless frame under three separate loads: animators, particles and bodies. The
 * benchmark methods are identical, so the difference lies in the setup whose Target names the
 * benchmark; BenchmarkDotNet runs that one alone before it. Each setup creates a fresh host, fills
 * it with one kind of load and steps it many frames, so that start-up work falls outside the
 * measurement. All of them share the host field, which the cleanup disposes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Physics;

namespace Brakmoor.Benchmarks;

/// <summary>
/// Steady frames of the animators, particles and bodies of a busy fight scene: a frame should cost
/// little and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineFeatureFrameBenchmarks
{
    private HeadlessHost host = null!;

    /// <summary>
    /// The clip's event carries the name of this component's method as a string, so the two must be
    /// renamed together.
    /// </summary>
    public sealed class HitReceiver : Component
    {
        public int hits;
        public void OnHitEvent() => hits++;
    }

    [GlobalSetup(Target = nameof(AnimatorFrame))]
    public void SetupAnimators()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        // Paths start below the object holding the animator, so they must match the Body, ArmL,
        // ArmR and Head objects built in the loop. Body goes 0, 1, 0 and joins smoothly when the
        // clip loops, while the arms jump from 90 or -90 back to 0.
        var attack = new AnimationClip("Attack", 0.5f, loop: true)
            .Add("Body", AnimationProperty.PositionX, (0f, 0f), (0.25f, 1f), (0.5f, 0f))
            .Add("Body/ArmL", AnimationProperty.RotationZ, (0f, 0f), (0.5f, 90f))
            .Add("Body/ArmR", AnimationProperty.RotationZ, (0f, 0f), (0.5f, -90f))
            .Add("Body/Head", AnimationProperty.ScaleY, (0f, 1f), (0.25f, 1.1f), (0.5f, 1f))
            .AddEvent(0.2f, "OnHitEvent");
        var controller = new AnimatorController("Fighter").AddTrigger("Attack");
        controller.AddState("Attack", attack);
        // All 50 fighters share one controller and clip.
        for (int i = 0; i < 50; i++)
        {
            var root = new GameObject("Fighter" + i);
            var body = new GameObject("Body");
            body.Transform.SetParent(root.Transform, false);
            foreach (var part in new[] { "ArmL", "ArmR", "Head" })
                new GameObject(part).Transform.SetParent(body.Transform, false);
            root.AddComponent<Animator>().Controller = controller;
            root.AddComponent<HitReceiver>();
        }
        host.Step(120);
    }

    [GlobalSetup(Target = nameof(ParticleFrame))]
    public void SetupParticles()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        for (int i = 0; i < 20; i++)
        {
            var system = new GameObject("Sparks" + i).AddComponent<ParticleSystem>();
            system.Loop = true;
            system.RateOverTime = 60f;
            system.Bursts.Add(new ParticleBurst(0f, 10));
            system.GravityModifier = 0.5f;
            system.SizeOverLifetime = AnimationCurve.Linear((0f, 1f), (1f, 0f));
            system.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
            // Even systems simulate in world space and odd ones in local space, ten of each, so
            // the frame covers both.
            system.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
        }
        var coins = new GameObject("Coins").AddComponent<UIParticleEmitter>();
        coins.Count = 30;
        coins.SetTarget(new Vector2(100f, 1800f), new Vector2(64f, 64f));
        // An empty listener, so that an arrival has a handler to call.
        coins.ParticleArrived += _ => { };
        coins.AllArrived += coins.Play; // keep coins flying
        coins.Play();
        host.Step(240);
    }

    [GlobalSetup(Target = nameof(BodyFrame))]
    public void SetupBodies()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        for (int i = 0; i < 100; i++)
        {
            var body = new GameObject("Limb" + i).AddComponent<Rigidbody2D>();
            // The sideways push cycles from -3 to 3 and the torque climbs from -150 to 147, so the
            // bodies move differently: limb 50 gets a push of -2 and no torque.
            body.AddForce(new Vector2(i % 7 - 3, 5f), ForceMode2D.Impulse);
            body.AddTorque(i * 3f - 150f);
        }
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void AnimatorFrame() => host.Step();

    [Benchmark]
    public void ParticleFrame() => host.Step();

    [Benchmark]
    public void BodyFrame() => host.Step();
}
