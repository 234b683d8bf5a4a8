/*
 * Runs the Animator on a headless host, whose steps move game or real time on, and reads the
 * result from state names, limb transforms and counted events. Most tests build the same small rig
 * with BuildRig, step once, start Attack by Play or by its trigger, advance a known time and
 * compare with the value the curves give there. The rest cover what surrounds playing: pausing,
 * switching off, limbs lost to physics, cross-fades, copies, late-built parts and allocation.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Physics;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Platform;

public class AnimatorTests
{
    /// <summary>
    /// Counts hit events on its own object, so a rig and its copy, or a receiver and its
    /// replacement, can be told apart by their counts.
    /// </summary>
    private sealed class HitReceiver : Component, IAnimationEventReceiver
    {
        public int hits;
        public Action<AnimationEvent>? HandlerFor(string functionName) => functionName == "OnHitEvent" ? _ => hits++ : null;
    }

    /// <summary>
    /// A colour holder that is not a sprite renderer, reached by clips through IColorTarget. It
    /// handles no animation events, which the allocation test also relies on.
    /// </summary>
    private sealed class Tint : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// A rig "Body/Arm" whose Idle holds still and whose one-second Attack swings the arm, with a hit
    /// frame; a one-shot attack returns to Idle at its end, a looping one keeps playing.
    /// </summary>
    private static (Animator animator, Transform arm, HitReceiver receiver) BuildRig(float hitTime = 0.4f, bool loopAttack = false)
    {
        var root = new GameObject("Hero");
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(body.Transform, false);
        // The resting x of 1 is also Attack's first key, so the arm does not jump when the attack
        // starts, and a return to rest is easily told from any later moment of the swing.
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        var idle = new AnimationClip("Idle", 1f, loop: true);
        // Over the one second x runs from 1 to 3 and the angle from 0 to 90 degrees, so at 0.5 s
        // the arm is at x = 2 and 45 degrees. The tests below take their ranges from this.
        var attack = new AnimationClip("Attack", 1f, loopAttack)
            .Add("Body/Arm", AnimationProperty.PositionX, (0f, 1f), (1f, 3f))
            .Add("Body/Arm", AnimationProperty.RotationZ, (0f, 0f), (1f, 90f))
            .AddEvent(hitTime, "OnHitEvent");
        var controller = new AnimatorController("Hero").AddTrigger("Attack").AddBool("IsDead");
        var idleState = controller.AddState("Idle", idle);
        var attackState = controller.AddState("Attack", attack);
        idleState.AddTransition(attackState).On("Attack");
        // Exit time 1 is the end of one pass. The looping attack gets no way out, so it goes on
        // until a test plays or fades to something else.
        if (!loopAttack) attackState.AddTransition(idleState).AtExit(1f);

        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var receiver = root.AddComponent<HitReceiver>();
        return (animator, arm.Transform, receiver);
    }

    /// <summary>
    /// The hit is at 0.4 s of a one-second pass. Looping for 3.1 s reaches 0.4, 1.4 and 2.4 but not
    /// 3.4, hence three; a single 2.5 s frame crosses the same three. The one-shot clip goes to
    /// Idle after its first pass, hence one however long it runs.
    /// </summary>
    public static TheoryData<float, bool, float, int> EventPasses => new()
    {
        // frame seconds, looping clip, seconds played, hit frames expected
        { 1f / 60f, false, 3f, 1 },
        { 0.5f, false, 3f, 1 },     // a frame jumps past the hit frame
        { 2.5f, false, 5f, 1 },     // one frame covers the whole clip
        { 1f / 60f, true, 3.1f, 3 },
        { 2.5f, true, 2.5f, 3 },    // one frame spans three passes: each fires once
    };

    [Theory]
    [MemberData(nameof(EventPasses))]
    public void A_hit_frame_fires_once_per_pass_however_the_frames_fall(float frameSeconds, bool loop, float seconds, int expected)
    {
        using var host = new HeadlessHost();
        var (animator, _, receiver) = BuildRig(0.4f, loop);
        // This step is taken at the host's usual frame length, before the row's own length is set,
        // so the long frames are spent on Attack alone.
        host.Step();
        animator.Play("Attack");
        host.FrameSeconds = frameSeconds;
        // The limit on a frame's delta is raised above the longest row, 2.5 s, so that a long
        // frame is not cut short before it reaches the animator.
        Time.MaximumDeltaTime = 10f;
        host.AdvanceGameSeconds(seconds);
        Assert.Equal(expected, receiver.hits);
    }

    [Fact]
    public void A_hit_frame_without_a_receiver_is_reported_once_and_a_receiver_added_later_gets_the_next()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (animator, _, receiver) = BuildRig(0.4f, loopAttack: true);
        EngineObject.DestroyImmediate(receiver);
        host.Step();
        animator.Play("Attack");
        // Hit frames pass at 0.4 and 1.4 s with nobody to take them, and the log still holds one
        // line.
        host.AdvanceGameSeconds(2.1f);
        Assert.Equal(1, log.Count("'OnHitEvent' event on 'Hero' has no receiver"));

        var late = animator.GameObject.AddComponent<HitReceiver>();
        // Runs from 2.1 to 3.1 s and so crosses just the hit at 2.4 s. The new receiver must be
        // found although the earlier search came up empty.
        host.AdvanceGameSeconds(1f);
        Assert.Equal(1, late.hits);

        // One receiver swapped for another leaves the count of components as it was.
        EngineObject.DestroyImmediate(late);
        var swapped = animator.GameObject.AddComponent<HitReceiver>();
        host.AdvanceGameSeconds(1f);
        // The last second crossed the hit at 3.4 s. It went to the new receiver alone; the
        // destroyed one keeps its count of 1.
        Assert.Equal((1, 1), (late.hits, swapped.hits));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_takes()
    {
        using var host = new HeadlessHost();
        var (animator, _, receiver) = BuildRig();
        host.Step();
        animator.SetTrigger("Attack");
        host.Step();
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Attack"));

        // 1.1 s is past the one-second attack, so the exit transition has led back to Idle, where
        // a trigger still set would start a second attack.
        host.AdvanceGameSeconds(1.1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        host.AdvanceGameSeconds(1f);
        Assert.Equal("Idle", animator.CurrentStateName); // no second attack from a stale trigger
        Assert.Equal(1, receiver.hits);
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition()
    {
        using var host = new HeadlessHost();
        var (animator, _, _) = BuildRig();
        host.Step();
        animator.SetTrigger("Attack");
        // No step comes between set and reset, so the machine never gets to see the trigger.
        animator.ResetTrigger("Attack");
        host.Step(5);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Rebind_returns_to_the_initial_state_parameters_and_pose()
    {
        using var host = new HeadlessHost();
        var (animator, arm, _) = BuildRig();
        host.Step();
        animator.SetBool("IsDead", true);
        animator.Play("Attack");
        host.AdvanceGameSeconds(0.5f);
        // Half a second in, the arm is near x = 2. This makes sure there is a changed pose for
        // Rebind to undo.
        Assert.True(arm.LocalPosition.X > 1.5f);

        animator.Rebind();
        // Evaluates the machine with no time passing, so the normalised time can be compared with
        // exactly 0.
        animator.Update(0f);

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("IsDead"));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(new Vector3(1f, 0f, 0f), arm.LocalPosition);
        Assert.Equal(0f, arm.LocalEulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, true)]
    [InlineData(AnimatorUpdateMode.Normal, false)]
    public void Only_a_real_time_animator_plays_while_the_game_is_paused(AnimatorUpdateMode mode, bool plays)
    {
        using var host = new HeadlessHost();
        var (animator, _, receiver) = BuildRig();
        animator.UpdateMode = mode;
        host.Step();
        animator.Play("Attack");
        // Game time stands still from here while real time runs on. The 0.6 s that follow pass
        // both the hit at 0.4 s and the middle of the clip, but only for the animator on unscaled
        // time.
        Time.TimeScale = 0f;
        host.AdvanceRealSeconds(0.6f);
        Assert.Equal(plays, receiver.hits == 1);
        Assert.Equal(plays, animator.GetCurrentAnimatorStateInfo().NormalizedTime > 0.5f);
    }

    [Fact]
    public void Play_by_name_hash_reports_the_state_and_its_normalised_time()
    {
        using var host = new HeadlessHost();
        var (animator, _, _) = BuildRig();
        host.Step();
        // Starts a quarter of the way in. No step follows, so the state is read just as Play left
        // it, with the time still at 0.25.
        animator.Play(Animator.StringToHash("Attack"), 0, 0.25f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Attack"));
        Assert.Equal(0.25f, info.NormalizedTime, 4);
        Assert.Equal(1f, animator.GetClipLength("Attack"));
    }

    [Fact]
    public void Unknown_names_are_logged_once_and_change_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (animator, _, _) = BuildRig();
        host.Step();
        // The same unknown name twice must give one log line, while the unknown trigger and clip
        // are each reported too. A missing clip has length 0, and the machine stays in Idle.
        animator.Play("Fly");
        animator.Play("Fly");
        animator.SetTrigger("Jump");
        Assert.Equal(0f, animator.GetClipLength("Swim"));

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1, log.Count("'Fly' not found"));
        Assert.True(log.Contains("'Jump' does not exist"));
        Assert.True(log.Contains("No clip 'Swim'"));
    }

    [Fact]
    public void Parameters_set_while_the_object_is_inactive_are_ignored()
    {
        using var host = new HeadlessHost();
        var (animator, _, _) = BuildRig();
        host.Step();
        animator.GameObject.SetActive(false);
        animator.SetTrigger("Attack");
        animator.GameObject.SetActive(true);
        // Three frames give a remembered trigger time to show itself; Idle afterwards means it was
        // dropped when set, not kept until the object woke.
        host.Step(3);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Switching_the_animator_off_freezes_it_and_back_on_restarts_the_machine()
    {
        using var host = new HeadlessHost();
        var (animator, arm, _) = BuildRig();
        host.Step();
        animator.Play("Attack");
        host.AdvanceGameSeconds(0.3f);
        animator.Enabled = false;
        // The arm is partway through its swing here, so an equal position 0.3 s later shows that
        // it was held there and not put back to rest.
        var frozen = arm.LocalPosition;
        host.AdvanceGameSeconds(0.3f);
        Assert.Equal(frozen, arm.LocalPosition);

        animator.Enabled = true;
        host.Step();
        // The machine starts again from its initial state; it does not pick Attack up where it
        // stopped.
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(true)]   // handed to physics
    [InlineData(false)]  // detached from the rig
    public void Clips_leave_alone_a_limb_taken_over_by_physics_or_detached(bool physics)
    {
        using var host = new HeadlessHost();
        var (animator, arm, _) = BuildRig();
        var body = arm.GameObject.AddComponent<Rigidbody2D>();
        // A kinematic body is not moved by forces, so the clip still drives the arm until one of
        // the two cases below takes it away.
        body.IsKinematic = true;
        host.Step();
        animator.Play("Attack");
        host.Step();

        if (physics) body.IsKinematic = false;
        else arm.SetParent(null, true);
        // Without gravity physics has no pull on the arm either, so any movement after this could
        // only come from the clip.
        body.GravityScale = 0f;
        // Read after the detaching, because a change of parent turns the local position into one
        // measured from the world.
        var before = arm.LocalPosition;
        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(before, arm.LocalPosition);
    }

    [Fact]
    public void A_knocked_off_limb_flies_free_of_the_rig_and_once_put_back_is_animated_again()
    {
        using var host = new HeadlessHost();
        var (animator, arm, _) = BuildRig(loopAttack: true);
        var body = arm.GameObject.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        var socket = arm.Parent!;
        // Taken before anything plays, so it is the pose at rest that is put back later, not one
        // from the middle of a swing.
        var pose = (arm.LocalPosition, arm.LocalRotation, arm.LocalScale);
        host.Step();
        animator.Play("Attack");

        // Knocked off: detached in place, handed to physics, launched with a spin.
        arm.SetParent(null, true);
        body.IsKinematic = false;
        body.AddForce(new Vector2(0.5f, 1f) * 4f, ForceMode2D.Impulse);
        body.AddTorque(150f);
        var launched = arm.Position;
        host.AdvanceGameSeconds(0.5f);
        // The impulse carries the arm to the right by more than 0.5 in half a second, and the spin
        // is still there: the clip, which goes on playing on the rig, pulls it back in neither.
        Assert.True(arm.Position.X > launched.X + 0.5f);
        Assert.NotEqual(0f, body.AngularVelocity);

        // Put back for the next fight.
        body.IsKinematic = true;
        body.Stop();
        // Back under its old parent, the arm is found at "Body/Arm" again. The local pose is
        // written after this, since it is measured from the parent.
        arm.SetParent(socket, false);
        (arm.LocalPosition, arm.LocalRotation, arm.LocalScale) = pose;
        animator.Play("Attack", 0, 0.5f);
        host.Step();
        // Play began halfway, at x = 2 and 45 degrees. One frame of 1/60 s adds about 0.03 and 1.5
        // degrees, which the ranges allow for.
        Assert.InRange(arm.LocalPosition.X, 1.9f, 2.2f);
        Assert.InRange(arm.LocalEulerAngles.Z, 44f, 50f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clips_drive_colours_and_active_flags_by_path(bool spriteRenderer)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Card");
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(root.Transform, false);
        // Reads the colour afresh at each call, so one set of checks serves both kinds of target.
        Func<Color> colour;
        if (spriteRenderer)
        {
            var sprite = glow.AddComponent<SpriteRenderer>();
            colour = () => sprite.Color;
        }
        else
        {
            var tint = glow.AddComponent<Tint>();
            colour = () => tint.Color;
        }
        var badge = new GameObject("Badge");
        badge.Transform.SetParent(root.Transform, false);
        // Alpha follows the time, so 0.6 s gives about 0.6. The badge is off at the first key and
        // on from 0.5 s, so its flag is checked once before and once after that moment.
        var clip = new AnimationClip("Show", 1f)
            .Add("Glow", AnimationProperty.ColorA, (0f, 0f), (1f, 1f))
            .Add("Badge", AnimationProperty.Active, (0f, 0f), (0.5f, 1f));
        var controller = new AnimatorController();
        controller.AddState("Show", clip);
        root.AddComponent<Animator>().Controller = controller;

        host.Step();
        Assert.False(badge.ActiveSelf);
        host.AdvanceGameSeconds(0.6f);
        Assert.True(badge.ActiveSelf);
        Assert.InRange(colour().A, 0.55f, 0.7f);
        // The clip drives alpha only; red must keep the value it had.
        Assert.Equal(1f, colour().R);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_for_its_duration()
    {
        using var host = new HeadlessHost();
        var (animator, arm, _) = BuildRig(loopAttack: true);
        host.Step();
        animator.Play("Attack", 0, 0.5f); // arm at x = 2 and moving on
        animator.CrossFade("Idle", 0.5f);
        // Half of the 0.5 s fade gives both states equal weight: (2.5 + 1) / 2 = 1.75, with 0.1
        // either way for where the frames fall.
        host.AdvanceGameSeconds(0.25f);
        // halfway: the attack has reached x = 2.5, Idle holds x = 1
        Assert.InRange(arm.LocalPosition.X, 1.65f, 1.85f);
        Assert.True(animator.IsInTransition());
        // 0.55 s in all is past the fade's end, so Idle's pose is the only one left, with no trace
        // of the attack.
        host.AdvanceGameSeconds(0.3f);
        Assert.Equal(1f, arm.LocalPosition.X, 3);
        Assert.False(animator.IsInTransition());
    }

    [Fact]
    public void Parameters_set_before_the_rig_is_built_still_drive_its_parts()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Npc");
        var controller = new AnimatorController().AddTrigger("Wave");
        // A state may have no clip; this one just waits for the trigger.
        var idle = controller.AddState("Idle", null);
        var wave = controller.AddState("Wave", new AnimationClip("Wave", 1f).Add("Hand", AnimationProperty.PositionY, (0f, 0f), (1f, 1f)));
        idle.AddTransition(wave).On("Wave");
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetTrigger("Wave"); // the builder has not made the hand yet
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(root.Transform, false);

        // The first frames run only now, with the hand in place and the trigger still pending. Y
        // rises from 0 to 1 in a second, so about 0.5 is due.
        host.AdvanceGameSeconds(0.5f);
        Assert.Equal("Wave", animator.CurrentStateName);
        Assert.InRange(hand.Transform.LocalPosition.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_copied_rig_animates_its_own_limbs()
    {
        using var host = new HeadlessHost();
        var (animator, arm, _) = BuildRig();
        host.Step();
        var copy = EngineObject.Instantiate(animator.GameObject);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyArm = copy.Transform.Find("Body/Arm")!;
        host.Step();
        copyAnimator.Play("Attack");
        host.AdvanceGameSeconds(0.5f);
        // The original was never told to play, so its arm stays at rest while the copy's moves.
        // The copy's own receiver gets the hit at 0.4 s.
        Assert.Equal(1f, arm.LocalPosition.X);
        Assert.True(copyArm.LocalPosition.X > 1.5f);
        Assert.Equal(1, copy.GetComponent<HitReceiver>()!.hits);
    }

    [Fact]
    public void An_animator_prepared_while_hidden_first_plays_without_allocating_from_the_pose_it_is_shown_in()
    {
        using var host = new HeadlessHost();
        Animator first = null!, second = null!, shown = null!;
        Transform arm = null!;
        HitReceiver receiver = null!;
        host.Build(() =>
        {
            (first, _, _) = BuildRig();
            (second, _, _) = BuildRig();
            (shown, arm, receiver) = BuildRig();
            foreach (var a in new[] { first, second, shown })
            {
                a.GameObject.SetActive(false);
                // Does ahead of time, while the rig is hidden, what a first play would otherwise
                // have to allocate for.
                Animator.PrepareAll(a.GameObject);
                // Dressed after the build: a component that takes no events changes no receiver.
                a.GameObject.AddComponent<Tint>();
            }
        });
        // Others the same way first, so that only what a first play itself makes is counted.
        Play(first);
        Play(second);
        // Moved after the preparing, so that the pose at first showing (x = 5) differs from the
        // one of the build (x = 1), and the check after Rebind can tell which was kept.
        arm.LocalPosition = new Vector3(5f, 0f, 0f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(shown);
        // The measured stretch covers showing the object, its first step, the trigger, the
        // transition, the hit event and half a second of playing.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, receiver.hits);
        // Curves set the position outright and do not add to the resting one, so at 0.5 s x is
        // about 2 although the arm started from 5.
        Assert.InRange(arm.LocalPosition.X, 1.9f, 2.1f);

        // Its pose at rest is the one it was first shown in, not the one of the build.
        shown.Rebind();
        Assert.Equal(5f, arm.LocalPosition.X);

        // The object is shown and stepped before the trigger is set, because a trigger set on an
        // inactive object is ignored. Half a second then takes Attack past its hit at 0.4 s.
        void Play(Animator a)
        {
            a.GameObject.SetActive(true);
            host.Step();
            a.SetTrigger("Attack");
            host.AdvanceGameSeconds(0.5f);
        }
    }
}
