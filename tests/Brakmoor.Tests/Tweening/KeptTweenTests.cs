/*
 * Checks that a TransformTween, made once and restarted with a new target and end value, behaves
 * like a one-off tween created for each run. Where values matter, one object is moved by each sort
 * and the two are compared after every frame. The other tests cover allocation, stopping with the
 * transform, restarting from a completion and copying the component that holds the tween. Each
 * test sets up its own HeadlessHost, and tweens advance only when that host steps.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Tweening;

namespace Brakmoor.Tests.Tweening;

public class KeptTweenTests
{
    public enum Kind { LocalMove, LocalRotate, Scale }

    /// <summary>
    /// Must stay paired with Kept. The last arm catches everything else, so a new Kind without its
    /// own arm in both would silently be tested as Scale.
    /// </summary>
    private static Tween OneOff(Kind kind, Transform t, Vector3 end, float duration) => kind switch
    {
        Kind.LocalMove => t.TweenLocalMove(end, duration),
        Kind.LocalRotate => t.TweenLocalRotate(end, duration),
        _ => t.TweenScale(end, duration),
    };

    private static TransformTween Kept(Kind kind, float duration) => kind switch
    {
        Kind.LocalMove => TransformTween.LocalMove(duration),
        Kind.LocalRotate => TransformTween.LocalRotate(duration),
        _ => TransformTween.Scale(duration),
    };

    /// <summary>
    /// Gives both objects the same uneven start pose, so any later difference comes from the tweens
    /// and no property starts at its default.
    /// </summary>
    private static GameObject Placed(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(1f, -2f, 3f);
        go.Transform.LocalEulerAngles = new Vector3(10f, 200f, -30f);
        go.Transform.LocalScale = new Vector3(1.15f);
        return go;
    }

    /// <summary>
    /// Compares all three properties without tolerance, so it also catches a tween that touches a
    /// property it should leave alone.
    /// </summary>
    private static void AssertSame(Transform expected, Transform actual, string when)
    {
        Assert.True(expected.LocalPosition == actual.LocalPosition, $"position {when}: {expected.LocalPosition} vs {actual.LocalPosition}");
        Assert.True(expected.LocalRotation == actual.LocalRotation, $"rotation {when}: {expected.LocalRotation} vs {actual.LocalRotation}");
        Assert.True(expected.LocalScale == actual.LocalScale, $"scale {when}: {expected.LocalScale} vs {actual.LocalScale}");
    }

    // A kept tween started again lands on exactly the values a new one-off tween of the same ends, ease and delay
    // takes, on every frame: from the first start, from a start that cuts a run short, and from a start after an end.
    [Theory]
    [InlineData(Kind.LocalMove, Ease.OutQuad, 0f)]
    [InlineData(Kind.LocalMove, Ease.OutBack, 0.1f)]
    [InlineData(Kind.LocalRotate, Ease.OutQuad, 0f)]
    [InlineData(Kind.LocalRotate, Ease.InOutCubic, 0.05f)]
    [InlineData(Kind.Scale, Ease.OutQuad, 0f)]
    [InlineData(Kind.Scale, Ease.OutElastic, 0.1f)]
    public void Started_again_it_takes_the_values_of_a_new_tween_frame_by_frame(Kind kind, Ease ease, float delay)
    {
        using var host = new HeadlessHost { FrameSeconds = 1f / 60f };
        var parent = new GameObject("parent");
        // A turned parent makes local and world values differ, so a tween that mixed them up would
        // show.
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 25f);
        var fresh = Placed("fresh", parent.Transform).Transform;
        var kept = Placed("kept", parent.Transform).Transform;
        var tween = Kept(kind, 0.35f);
        // Ease, delay and the completion callback are set once here and must survive each Restart;
        // the one-off tween gets its ease and delay anew every time.
        tween.SetEase(ease).SetDelay(delay);
        int completions = 0;
        tween.OnComplete(() => completions++);
        host.Step();

        void Start(Vector3 end)
        {
            // The old one-off tween has to be killed or it would run beside the new one. Restart
            // replaces the kept tween's own run without that.
            fresh.KillTweens();
            OneOff(kind, fresh, end, 0.35f).SetEase(ease).SetDelay(delay);
            tween.Restart(kept, end);
        }
        void Run(int frames, string run)
        {
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                AssertSame(fresh, kept, $"{run} frame {f}");
            }
        }

        Start(new Vector3(4f, 90f, 0.5f));
        // Twelve frames of 1/60 s are 0.2 s, short of the 0.35 s duration, so the next Start
        // interrupts a running tween. Forty frames are about 0.67 s, enough for the duration and
        // the longest delay of 0.1 s.
        Run(12, "first");
        Start(new Vector3(-3f, 2f, 1f));
        Run(40, "cut short");
        // The interrupted run does not count as a completion; only the one that reached its end
        // does.
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Start(new Vector3(0f, -45f, 2f));
        Run(40, "after the end");
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Started_again_once_warm_it_allocates_nothing()
    {
        using var host = new HeadlessHost { FrameSeconds = 1f / 60f };
        var pop = new GameObject("line").Transform;
        var tween = TransformTween.Scale(0.25f);
        // Warm-up along the paths measured below: a restart after 5 frames, in the middle of the
        // 0.25 s run, and 30 frames that take it past its end.
        tween.Restart(pop, Vector3.One);
        host.Step(5);
        tween.Restart(pop, Vector3.One);
        host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        pop.KillTweens();
        pop.LocalScale = new Vector3(1.15f);
        tween.Restart(pop, Vector3.One);
        host.Step(5);
        tween.Restart(pop, new Vector3(2f));
        host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured run really moved the scale to its end value.
        Assert.Equal(new Vector3(2f), pop.LocalScale);
    }

    // It stops as a new tween would: when its transform's tweens are killed (also in the frame it is started again)
    // and when the transform is destroyed; then it runs on the next transform it is started on.
    [Fact]
    public void It_stops_with_its_transform_and_starts_again_on_another()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var a = new GameObject("a").Transform;
        var tween = TransformTween.LocalMove(1f);
        tween.SetEase(Ease.Linear);
        tween.Restart(a, new Vector3(10f, 0f, 0f));
        host.AdvanceGameSeconds(0.5f);
        Assert.True(Tweens.IsTweening(a));

        // KillTweens returns how many tweens it stopped, here the single kept one.
        Assert.Equal(1, a.KillTweens());
        float stoppedAt = a.LocalPosition.X;
        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(stoppedAt, a.LocalPosition.X);
        Assert.False(Tweens.IsTweening(a));

        // Killed and started again before the runner cleared it: it runs once a frame, from the new start.
        tween.Restart(a, new Vector3(20f, 0f, 0f));
        a.KillTweens();
        tween.Restart(a, Vector3.Zero);
        host.AdvanceGameSeconds(0.5f);
        // Half of a linear one-second run back to zero leaves half the start value, for example 5
        // becomes 2.5. If the killed run were still stepped as well, the value would be lower.
        Assert.Equal(stoppedAt / 2f, a.LocalPosition.X, 3);

        EngineObject.Destroy(a.GameObject);
        host.Step(2);
        Assert.False(tween.IsActive);
        var b = new GameObject("b").Transform;
        tween.Restart(b, new Vector3(0f, 4f, 0f));
        // A little more than the one-second duration, so the run on the new transform is sure to
        // end.
        host.AdvanceGameSeconds(1.1f);
        Assert.Equal(new Vector3(0f, 4f, 0f), b.LocalPosition);
        Assert.True(tween.IsComplete);
    }

    // Started again from a completion during the runner's pass, it waits for the next frame, as a new tween would.
    [Fact]
    public void Started_again_from_a_completion_it_moves_from_the_next_frame()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var fresh = new GameObject("fresh").Transform;
        var kept = new GameObject("kept").Transform;
        var tween = TransformTween.LocalMove(0.3f);
        tween.SetEase(Ease.Linear);
        // The callback stays on the tween across Restart, so without this flag each completion
        // would start another run.
        bool again = true;
        fresh.TweenLocalMove(Vector3.One, 0.3f).SetEase(Ease.Linear)
            .OnComplete(() => fresh.TweenLocalMove(Vector3.Zero, 0.3f).SetEase(Ease.Linear));
        tween.OnComplete(() =>
        {
            if (!again) return;
            again = false;
            tween.Restart(kept, Vector3.Zero);
        });
        tween.Restart(kept, Vector3.One);
        // At 0.1 s a frame, ten frames cover both 0.3 s runs and a few frames of rest after them.
        for (int f = 0; f < 10; f++)
        {
            host.Step();
            Assert.True(fresh.LocalPosition == kept.LocalPosition, $"frame {f}: {fresh.LocalPosition} vs {kept.LocalPosition}");
        }
        Assert.Equal(Vector3.Zero, kept.LocalPosition);
    }

    internal sealed class Popper : Component
    {
        public TransformTween? pop = TransformTween.Scale(0.25f);
    }

    [Fact]
    public void A_copy_of_its_keeper_gets_none_of_the_original_s()
    {
        using var host = new HeadlessHost();
        var original = new GameObject("popper").AddComponent<Popper>();
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<Popper>()!;
        Assert.NotNull(original.pop);
        // The copy holds null, neither the original's tween nor one of its own. A shared tween
        // would be pulled from one owner's transform to the other's at each Restart, so a
        // component that may be copied must handle null here.
        Assert.Null(copy.pop);
    }
}
