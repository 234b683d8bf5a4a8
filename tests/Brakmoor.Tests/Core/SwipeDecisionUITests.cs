/*
 * Drives the swipe decision card with injected pointer input to check when a drag decides, what
 * the card and its side feedback show, how the flight ends and how the card is armed again. Most
 * tests use a SwipeRig: Hold presses and drags, Release also lets go, and Events lists the
 * decisions in the order they were raised. On that canvas the reference distance is 540 units and
 * the threshold 54, and the drag distances are picked around those two numbers. Tests that need a
 * missing target or the audio service build their own host or scene instead. Anything that must
 * differ when the card wakes is changed inside the build callback.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Core;

public class SwipeDecisionUITests
{
    /// <summary>
    /// The threshold is a share of the 540 unit reference distance, so 10 % gives 54: a drag of 54
    /// cancels and 55 decides. A share outside 0 to 50 % is held at the nearer end, which the 70
    /// and -5 rows show.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, "cancel")]
    [InlineData(54f, 10f, "cancel")]    // exactly the threshold is not past it
    [InlineData(-54f, 10f, "cancel")]
    [InlineData(55f, 10f, "right")]
    [InlineData(-55f, 10f, "left")]
    [InlineData(1500f, 10f, "right")]
    [InlineData(1f, 0f, "right")]       // at 0 % any release away from rest decides
    [InlineData(0f, 0f, "cancel")]
    [InlineData(269f, 70f, "cancel")]   // 70 % is held at 50 %: 270
    [InlineData(271f, 70f, "right")]
    [InlineData(-1f, -5f, "left")]      // -5 % is held at 0 %
    public void A_release_decides_only_strictly_past_the_threshold_and_a_cancel_snaps_back(float d, float percent, string expected)
    {
        using var rig = new SwipeRig();
        rig.Swipe.SetSwipeThreshold(percent);

        rig.Release(d);

        // Comparing the whole list also proves that the release raised one event and no second
        // one.
        Assert.Equal([expected], rig.Events);
        var card = rig.Card.Card;
        if (expected == "cancel")
        {
            // No frame is stepped after the release here, so a cancel has to put the card back at
            // once rather than ease it home.
            Assert.Equal(rig.Swipe.RestPosition, card.AnchoredPosition);
            Assert.Equal(0f, rig.Tilt(), 3);
            Assert.False(rig.Swipe.IsFlyingOff);
            Assert.True(rig.Swipe.IsArmed);
        }
        else
        {
            Assert.True(rig.Swipe.IsFlyingOff);
            Assert.False(rig.Swipe.IsArmed);
            // The flight starts from where the card was let go, a quarter of the way on in the frame of the release.
            float goal = expected == "right" ? 2000f : -2000f;
            // For d = 55 to the right this is 55 + (2000 - 55) * 0.25 = 541.25, and for d = -55 it
            // is the mirror image.
            Assert.Equal(d + (goal - d) * 0.25f, card.AnchoredPosition.X, 1);
        }
    }

    /// <summary>
    /// Feedback strength t is the drag divided by 540 and capped at 1, so 270 gives 0.5. The tilt
    /// is 20 degrees times t, turned against the drag: right is negative, left positive. Scales
    /// grow to 1 + 0.4 * t, which is 1.2 at half distance.
    /// </summary>
    [Theory]
    [InlineData(270f, -10f, 0.5f)]
    [InlineData(540f, -20f, 1f)]
    [InlineData(1080f, -20f, 1f)]       // past the reference distance the tilt and feedback stay at their maximum
    [InlineData(-270f, 10f, 0.5f)]
    [InlineData(-1080f, 20f, 1f)]
    public void A_dragged_card_tilts_and_grows_the_feedback_of_its_side_only(float d, float tilt, float t)
    {
        using var rig = new SwipeRig();

        rig.Hold(d);

        Assert.Equal(tilt, rig.Tilt(), 3);
        Assert.Equal(rig.Swipe.RestPosition.Y, rig.Card.Card.AnchoredPosition.Y);
        // Picks the side by the sign of the drag, so that one set of assertions serves both
        // directions. The far side must equal its rest values exactly, with no tolerance.
        var (toward, away) = d > 0f ? (rig.Card.Right, rig.Card.Left) : (rig.Card.Left, rig.Card.Right);
        Assert.Equal(t, toward.Indicator.Alpha, 4);
        Assert.Equal(1f + 0.4f * t, toward.Arrow.LocalScale.X, 4);
        Assert.Equal(1f + 0.4f * t, toward.SideCard.LocalScale.Y, 4);
        Assert.Equal(0f, away.Indicator.Alpha);
        Assert.Equal(Vector3.One, away.Arrow.LocalScale);
        Assert.Equal(Vector3.One, away.SideCard.LocalScale);

        // Back over the rest position the feedback is at rest on both sides.
        rig.Host.PointerMove(rig.RestPoint());
        // The pointer is still down here, so the feedback has to follow the drag back and not wait
        // for a release.
        Assert.Equal(0f, rig.Tilt(), 3);
        Assert.Equal(0f, toward.Indicator.Alpha);
        Assert.Equal(Vector3.One, toward.Arrow.LocalScale);
    }

    [Theory]
    [InlineData("reset")]
    [InlineData("initialize")]
    [InlineData("enable")]
    public void A_card_gives_one_decision_per_arming_even_when_dragged_again_during_and_after_its_flight(string rearm)
    {
        using var rig = new SwipeRig();

        // The first release decides and disarms the card. The second, to the other side, falls
        // into the flight and must neither raise an event nor redirect it.
        rig.Release(200f);
        rig.Release(-300f);                      // while it flies off
        Assert.True(rig.Host.RunUntil(() => !rig.Swipe.IsFlyingOff, 5f));
        Assert.Equal(rig.Swipe.RestPosition, rig.Card.Card.AnchoredPosition);
        rig.Hold(200f);                          // at rest, but already decided: the card does not move
        Assert.Equal(rig.Swipe.RestPosition, rig.Card.Card.AnchoredPosition);
        Assert.Equal(0f, rig.Tilt(), 3);
        // Ends the press left open by Hold, so the swipe after rearming starts from a fresh
        // pointer down. This release must add no event either.
        rig.Host.PointerUp(Input.PointerPosition);
        Assert.Equal(["right"], rig.Events);

        // Each of these routes must arm the card again by itself. The swipe that follows goes
        // left, so its event can't be mistaken for the first one.
        switch (rearm)
        {
            case "reset": rig.Swipe.ResetCard(); break;
            case "initialize": rig.Swipe.Initialize(new Vector2(0f, 40f)); break;
            default:
                rig.Swipe.Enabled = false;
                rig.Swipe.Enabled = true;
                break;
        }
        // Hold works out its start from RestPosition at the time of the call, so the drag is still
        // 200 units if rearming has moved the rest position.
        rig.Release(-200f);

        Assert.Equal(["right", "left"], rig.Events);
    }

    [Fact]
    public void A_flight_heads_2000_units_out_at_the_fly_off_rate_in_game_time_and_ends_at_rest_with_the_feedback_reset()
    {
        using var rig = new SwipeRig();
        // Game time is stopped before the release, so the flight begins without moving. The card
        // staying at 100 for five frames shows that the flight runs on scaled time.
        Time.TimeScale = 0f;
        rig.Release(100f);
        var card = rig.Card.Card;
        rig.Host.Step(5);
        Assert.Equal(100f, card.AnchoredPosition.X, 1);

        Time.TimeScale = 1f;
        rig.Host.Step();
        // A quarter of the way (a frame of 1/60 s at 15 per second) towards rest x + 2000.
        Assert.Equal(100f + (2000f - 100f) * 0.25f, card.AnchoredPosition.X, 1);
        Assert.True(rig.Card.Right.Indicator.Alpha > 0f, "the feedback keeps its release value in flight");

        // The approach covers a fraction of the remaining way each frame, so the test waits for
        // the flight to end, for at most 5 seconds, instead of counting frames.
        Assert.True(rig.Host.RunUntil(() => !rig.Swipe.IsFlyingOff, 5f));
        Assert.Equal(rig.Swipe.RestPosition, card.AnchoredPosition);
        Assert.Equal(0f, rig.Tilt(), 3);
        Assert.Equal(0f, rig.Card.Right.Indicator.Alpha);
        Assert.Equal(Vector3.One, rig.Card.Right.Arrow.LocalScale);
    }

    [Fact]
    public void The_threshold_and_the_tilt_follow_the_canvas_width_after_a_resize()
    {
        using var rig = new SwipeRig();
        rig.Release(60f);
        Assert.Equal(["right"], rig.Events);
        // The first swipe has used up the decision and left the card in flight, so it must be
        // reset before the next swipes can count.
        rig.Swipe.ResetCard();

        // Twice as wide: the canvas is 1080 x sqrt(2) units wide, so D = 763.7 and the threshold 76.4.
        Screen.SetSize(2160, 1920);
        float d = 1080f * MathF.Sqrt(2f) * 0.5f;
        // Read straight after the resize, with no frame stepped, so the distance must already
        // reflect the new width.
        Assert.Equal(d, rig.Swipe.MaxDragDistance, 1);
        // The same 60 units that decided before now fall short of 76.4 and cancel. A cancel leaves
        // the card armed, so the 80 can follow without a reset.
        rig.Release(60f);
        rig.Release(80f);
        Assert.Equal(["right", "cancel", "right"], rig.Events);

        rig.Swipe.ResetCard();
        // Half of the new reference distance must give half of the full 20 degree tilt, as it did
        // on the narrower canvas.
        rig.Hold(d * 0.5f);
        Assert.Equal(-10f, rig.Tilt(), 2);
    }

    [Fact]
    public void The_threshold_is_measured_in_canvas_units_not_screen_pixels()
    {
        using var rig = new SwipeRig();
        var scaler = rig.Canvas.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ConstantScaleFactor = 2f;
        Screen.SetSize(1080, 1921);    // the canvas is now 540 units wide: D = 270, the threshold 27
        rig.Host.Step();

        // 30 units pass the threshold of 27, but would not pass the 54 that a 1080 wide canvas
        // gives. A threshold still taken from the pixel width would therefore cancel.
        rig.Release(30f);              // 60 pixels on the screen, 30 units on the canvas

        Assert.Equal(["right"], rig.Events);
    }

    [Fact]
    public void A_card_given_its_target_after_creation_measures_its_reference_distance_at_the_first_drag()
    {
        using var host = new HeadlessHost();
        // The error must be announced, and the log capture opened, before the build, because the
        // card reports its missing target while it is being built.
        host.ExpectErrors(SwipeDecisionUI.TargetMissingError);
        using var log = new LogCapture();
        var canvas = UI.UiFixture.MakeCanvas();
        SwipeCard? built = null;
        host.Build(() =>
        {
            built = SwipeCardBuilder.Build(canvas.Transform);
            // Cleared inside the build callback, so the card wakes without a target and can't
            // measure its reference distance then.
            built.Swipe.swipeTarget = null;
        });
        Assert.True(log.Contains(SwipeDecisionUI.TargetMissingError, LogLevel.Error));
        var card = built!;
        var events = new List<string>();
        card.Swipe.OnSwipeRight += () => events.Add("right");
        card.Swipe.OnSwipeCancelled += () => events.Add("cancel");

        card.Swipe.SetSwipeTarget(card.Card);
        var start = card.Card.ParentRect!.LocalToScreen(Vector2.Zero);
        host.PointerDown(start);
        // The 40 pixel move gets the drag going, so that the return to the start is handled as a
        // drag of zero.
        host.PointerMove(start + new Vector2(40f, 0f));
        host.PointerMove(start);                        // a drag of 0: no division by a zero distance
        Assert.False(float.IsNaN(card.Card.LocalEulerAngles.Z));
        Assert.Equal(0f, card.Card.LocalEulerAngles.Z % 360f, 3);
        // If the reference distance had stayed at 0 the threshold would be 0 too, and this drag
        // would decide right. The cancel shows that the distance was measured by then.
        host.PointerMove(start + new Vector2(30f, 0f)); // under the threshold of 54 (not 0)
        host.PointerUp(start + new Vector2(30f, 0f));
        host.PointerDown(start);
        host.PointerMove(start + new Vector2(60f, 0f));
        host.PointerUp(start + new Vector2(60f, 0f));

        Assert.Equal(["cancel", "right"], events);
        Assert.Equal(540f, card.Swipe.MaxDragDistance);
    }

    [Fact]
    public void Enabling_replaces_the_drag_areas_entries_with_its_own_disabling_removes_them_and_a_zero_scale_arrow_counts_as_one()
    {
        EventTrigger? trigger = null;
        // The callback runs before the card wakes, so the click listener and the zero scale are
        // already there when the card takes over the drag area and reads the arrow's scale.
        using var rig = new SwipeRig(card =>
        {
            trigger = card.Swipe.dragArea!.GameObject.AddComponent<EventTrigger>();
            trigger.AddListener(EventTriggerType.PointerClick, _ => { });
            card.Left.Arrow.LocalScale = Vector3.Zero;
        });

        Assert.Equal(0, trigger!.ListenerCount(EventTriggerType.PointerClick));
        Assert.Equal(1, trigger.ListenerCount(EventTriggerType.BeginDrag));
        Assert.Equal(Vector3.One, rig.Card.Left.Arrow.LocalScale);
        rig.Hold(-540f);
        // A full drag multiplies the resting scale by 1.4. With a resting scale of zero the arrow
        // would stay invisible at any distance, hence the 1 it is given.
        Assert.Equal(1.4f, rig.Card.Left.Arrow.LocalScale.X, 4);
        rig.Host.PointerUp(Input.PointerPosition);

        rig.Swipe.Enabled = false;
        Assert.Equal(0, trigger.ListenerCount(EventTriggerType.BeginDrag));
        Assert.Equal(0, trigger.ListenerCount(EventTriggerType.EndDrag));
    }

    [Fact]
    public void A_card_shown_again_arms_its_drag_again_without_allocating_and_still_decides_once()
    {
        using var rig = new SwipeRig();
        // A frame after each showing, as in play: the engine drops the update slots of what was switched off.
        void Cycle()
        {
            rig.Swipe.Enabled = false;
            rig.Swipe.Enabled = true;
            rig.Host.Step();
        }
        // One unmeasured cycle first, so that one-time costs such as compiling the code on first
        // use don't count against the ten that follow.
        Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Eleven cycles have run by now. Were the entries added again without being removed, there
        // would be one more listener for each.
        Assert.Equal(1, rig.Swipe.dragArea!.GetComponent<EventTrigger>()!.ListenerCount(EventTriggerType.BeginDrag));
        rig.Release(-200f);
        Assert.Equal(["left"], rig.Events);
    }

    [Fact]
    public void A_swipe_plays_the_swipe_sound_after_its_event_and_a_cancel_is_silent()
    {
        SwipeCard? card = null;
        using var scene = new ServicesScene(extra: s => card = SwipeCardBuilder.Build(s.canvas.Transform));
        var heard = new List<int>();
        // Notes how many sounds had started when the event was raised. If that still equals the
        // count from before the swipe, the sound came after the event.
        card!.Swipe.OnSwipeLeft += () => heard.Add(scene.audio.Started.Count);
        var start = card.Card.ParentRect!.LocalToScreen(Vector2.Zero);
        int before = scene.audio.Started.Count;

        // 30 stays under the threshold of 54, so this drag cancels, and the card is still armed
        // for the next one.
        scene.host.Drag(start, start + new Vector2(30f, 0f), moves: 2);
        Assert.Equal(before, scene.audio.Started.Count);
        scene.host.Drag(start, start + new Vector2(-200f, 0f), moves: 2);

        Assert.Equal([before], heard);
        Assert.Equal(before + 1, scene.audio.Started.Count);
        Assert.Contains(scene.audio.Started[^1], scene.sounds.swipeClips);
    }

    [Theory]
    [InlineData(-200f, "[SwipeDecision] Chose LEFT: Left Path", false)]
    [InlineData(200f, "[SwipeDecision] Chose RIGHT: Right Path", false)]
    [InlineData(20f, "[SwipeDecision] Decision cancelled", true)]
    public void The_developer_card_logs_the_choice_and_hides(float d, string line, bool stillShown)
    {
        using var log = new LogCapture();
        // The example component is added before the card wakes, so by the time the rig has stepped
        // its first frame the default texts are in place.
        using var rig = new SwipeRig(card => card.Root.GameObject.AddComponent<SwipeDecisionExample>().card = card);
        Assert.Equal(SwipeDecisionExample.DefaultQuestion, rig.Card.Title.Text);
        Assert.Equal("Left Path", rig.Card.Left.SideText.Text);

        rig.Release(d);

        Assert.True(log.Contains(line), line);
        Assert.Equal(stillShown, rig.Card.Root.GameObject.ActiveSelf);
    }
}
