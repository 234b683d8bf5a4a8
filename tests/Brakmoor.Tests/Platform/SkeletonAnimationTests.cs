/*
 * Checks SkeletonAnimation by the pose it leaves on ordinary transforms. Rig builds the same small
 * hierarchy and clips for each test, which then picks an animation, lets game time pass and
 * compares the body or leg with the value worked out from the keys.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

public class SkeletonAnimationTests
{
    /// <summary>An enemy whose "walk" swings the leg forward and back, "hit1" lunges the body and "death" drops it.</summary>
    private static (SkeletonAnimation skeleton, Transform body, Transform leg) Rig()
    {
        var root = new GameObject("Ogre");
        // A scale other than 1 lets the facing test tell a flip that keeps the size, giving -2,
        // from one that just writes -1.
        root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var leg = new GameObject("Leg");
        leg.Transform.SetParent(body.Transform, false);
        var data = new SkeletonData("Ogre")
            .Add(new AnimationClip("idle", 1f, loop: true))
            .Add(new AnimationClip("walk", 1f, loop: true).Add("Body/Leg", AnimationProperty.RotationZ, (0f, 0f), (0.5f, 30f), (1f, 0f)))
            .Add(new AnimationClip("hit1", 0.5f).Add("Body", AnimationProperty.PositionX, (0f, 0f), (0.5f, -1f)))
            .Add(new AnimationClip("death", 1f).Add("Body", AnimationProperty.PositionY, (0f, 0f), (1f, -2f)));
        data.SetMix("walk", "hit1", 0.2f);
        var skeleton = root.AddComponent<SkeletonAnimation>();
        skeleton.Data = data;
        return (skeleton, body.Transform, leg.Transform);
    }

    [Fact]
    public void A_looping_animation_keeps_playing_and_a_one_shot_holds_its_end()
    {
        using var host = new HeadlessHost();
        var (skeleton, body, leg) = Rig();
        skeleton.SetAnimation(0, "walk", true);
        host.AdvanceGameSeconds(1.5f);
        // 1.5 s is half a second into the second round, where the leg peaks at 30 degrees. It
        // swings 60 degrees a second, so the lower bound allows about 0.08 s of drift.
        Assert.InRange(leg.LocalEulerAngles.Z, 25f, 30.5f);

        var death = skeleton.SetAnimation(0, "death", false)!;
        // Twice the clip's length, so the body must hold the last key at -2.
        host.AdvanceGameSeconds(2f);
        Assert.True(death.IsComplete);
        Assert.Equal(-2f, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_mix_blends_the_pair_for_its_duration()
    {
        using var host = new HeadlessHost();
        var (skeleton, body, _) = Rig();
        skeleton.SetAnimation(0, "walk", true);
        host.Step();
        var hit = skeleton.SetAnimation(0, "hit1", false)!;
        Assert.Equal(0.2f, hit.MixDuration);
        host.AdvanceGameSeconds(0.1f);
        // hit1 alone would be at x = −0.2; half mixed in from walk's x = 0
        Assert.InRange(body.LocalPosition.X, -0.15f, -0.05f);
        host.AdvanceGameSeconds(0.2f);
        // After 0.3 s in all, the 0.2 s mix is over and hit1 alone counts: 0.3 / 0.5 of the way to
        // -1 is -0.6.
        Assert.InRange(body.LocalPosition.X, -0.65f, -0.55f);
    }

    [Fact]
    public void The_time_scale_speeds_every_animation()
    {
        using var host = new HeadlessHost();
        var (skeleton, body, _) = Rig();
        skeleton.TimeScale = 2f;
        var hit = skeleton.SetAnimation(0, "hit1", false)!;
        // At double speed 0.25 s covers the full 0.5 s of hit1.
        host.AdvanceGameSeconds(0.25f);
        Assert.True(hit.IsComplete);
        Assert.Equal(-1f, body.LocalPosition.X, 3);
    }

    [Fact]
    public void Facing_flips_the_rig_and_reinitialising_restores_the_setup_pose()
    {
        using var host = new HeadlessHost();
        var (skeleton, body, _) = Rig();
        skeleton.ScaleX = -1f;
        // The facing multiplies the scale the rig was set up with, 2 × -1, and shows without a
        // step.
        Assert.Equal(-2f, skeleton.Transform.LocalScale.X);
        skeleton.SetAnimation(0, "death", false);
        host.AdvanceGameSeconds(0.5f);
        // Makes sure the pose has really changed, so that the reset below has something to undo.
        Assert.NotEqual(0f, body.LocalPosition.Y);

        skeleton.Initialize();
        host.Step();
        Assert.Null(skeleton.Current);
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        Assert.Equal(1f, skeleton.ScaleX);
        Assert.Equal(2f, skeleton.Transform.LocalScale.X);
    }

    [Fact]
    public void Unknown_animations_and_other_tracks_play_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (skeleton, _, _) = Rig();
        Assert.Null(skeleton.SetAnimation(0, "fly", true));
        Assert.Null(skeleton.FindAnimation("fly"));
        Assert.NotNull(skeleton.FindAnimation("walk"));
        // The name is known this time, so the null comes from the track number alone.
        Assert.Null(skeleton.SetAnimation(1, "walk", true));
        Assert.True(log.Contains("Only track 0"));
    }
}
