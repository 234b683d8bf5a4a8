/*
 * Tests how VillageScrollManager drags, coasts and glides a picture inside a viewport. Scroller
 * builds a canvas, a viewport and the content that carries the manager, then steps until the range
 * is known, since the clamping of drags and glides rests on it. The tests make the pointer calls
 * directly and let the host's frames run the coasting and gliding that follow.
 */
using System.Numerics;
using Brakmoor.Meta;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Meta;

public sealed class VillageScrollTests
{
    private sealed class Scroller : IDisposable
    {
        public readonly HeadlessHost host = new();
        public VillageScrollManager scroll = null!;
        public RectTransform content = null!;

        public Scroller(Vector2 contentSize, Vector2 viewportSize)
        {
            host.Build(() =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                var viewport = UiBuilder.Rect(canvas.Transform, "Viewport", viewportSize);
                content = UiBuilder.Rect(viewport, "Content", contentSize);
                scroll = content.GameObject.AddComponent<VillageScrollManager>();
            });
            // The range is worked out on the second frame after enabling.
            host.Step(2);
        }

        /// <summary>A drag of one finger, its last step being <paramref name="lastStep"/>.</summary>
        public void Flick(Vector2 lastStep, int pointer = 0)
        {
            // The drag starts at zero, so the one position passed to Drag is also its step, and
            // with that the speed at release.
            scroll.BeginDrag(pointer, Vector2.Zero);
            scroll.Drag(pointer, lastStep);
            scroll.EndDrag(pointer, lastStep);
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The bound is half the excess plus one: (1000 - 600) / 2 + 1 = 201. A picture no larger than
    /// the viewport has no excess, which leaves the margin of 1.
    /// </summary>
    [Theory]
    [InlineData(1000f, 600f, 201f)]
    [InlineData(600f, 600f, 1f)]
    [InlineData(400f, 600f, 1f)]
    public void The_range_leaves_the_excess_either_side_of_a_centred_picture_and_a_margin_of_one(float content, float viewport, float bound)
    {
        using var s = new Scroller(new Vector2(content, content), new Vector2(viewport, viewport));
        Assert.Equal(new Vector2(-bound), s.scroll.minPosition);
        Assert.Equal(new Vector2(bound), s.scroll.maxPosition);
    }

    [Fact]
    public void A_drag_is_clamped_but_keeps_its_whole_step_as_its_speed_and_a_second_finger_is_ignored()
    {
        using var s = new Scroller(new Vector2(1000f, 1000f), new Vector2(600f, 600f));
        s.scroll.BeginDrag(0, Vector2.Zero);
        s.scroll.BeginDrag(1, new Vector2(50f, 50f));
        s.scroll.Drag(1, new Vector2(-300f, 0f));
        Assert.Equal(Vector2.Zero, s.scroll.Position);
        // The first finger's 300 stops at the bound of 201, while velocity keeps the full 300, so
        // the speed comes from the finger and not from the distance the picture moved.
        s.scroll.Drag(0, new Vector2(300f, 0f));
        Assert.Equal(new Vector2(201f, 0f), s.scroll.Position);
        Assert.Equal(new Vector2(300f, 0f), s.scroll.velocity);
        s.scroll.EndDrag(1, Vector2.Zero);
        Assert.Equal(0, s.scroll.activePointerId);
        s.scroll.EndDrag(0, new Vector2(300f, 0f));
        // Once the first finger is off, a new drag begins.
        s.scroll.BeginDrag(1, Vector2.Zero);
        Assert.Equal(1, s.scroll.activePointerId);
    }

    [Theory]
    [InlineData(0.09f, false)]
    [InlineData(0.11f, true)]
    public void A_release_coasts_only_after_a_step_of_more_than_a_tenth(float step, bool coasts)
    {
        using var s = new Scroller(new Vector2(4000f, 4000f), new Vector2(600f, 600f));
        s.Flick(new Vector2(step, 0f));
        Assert.Equal(coasts, s.scroll.hasInertia);
    }

    /// <summary>
    /// A decay factor of 0.95 a frame adds up to 0.95 / 0.05 = 19 steps. A frame of 1/30 s moves
    /// twice as far but decays no more, which gives 38.
    /// </summary>
    [Theory]
    [InlineData(60, 19f)]
    [InlineData(30, 38f)]
    public void The_decay_is_per_frame_so_thirty_frames_a_second_coast_twice_as_far(int fps, float timesTheStep)
    {
        using var s = new Scroller(new Vector2(40000f, 4000f), new Vector2(600f, 600f));
        s.host.FrameSeconds = 1f / fps;
        s.Flick(new Vector2(10f, 0f));
        // Taken after the flick, so the drag's own 10 is not counted as coasting. The wide content
        // puts the bound at 19701, far out of the coast's reach.
        float start = s.scroll.Position.X;
        s.host.AdvanceRealSeconds(10f);
        Assert.False(s.scroll.hasInertia);
        Assert.InRange((s.scroll.Position.X - start) / 10f, timesTheStep - 1f, timesTheStep);
    }

    [Fact]
    public void A_flick_to_an_edge_stops_there()
    {
        using var s = new Scroller(new Vector2(1000f, 1000f), new Vector2(600f, 600f));
        // The drag alone reaches 150, and the coast from it would run well past the 51 left before
        // the bound.
        s.Flick(new Vector2(150f, 0f));
        s.host.Step(5);
        Assert.False(s.scroll.hasInertia);
        Assert.Equal(201f, s.scroll.Position.X);
        Assert.Equal(Vector2.Zero, s.scroll.velocity);
    }

    [Fact]
    public void A_glide_approaches_its_target_and_snaps_to_it_in_real_time_even_while_paused()
    {
        using var s = new Scroller(new Vector2(2000f, 2000f), new Vector2(600f, 600f));
        // TimeScale is static, so the finally block has to set it back to 1, or later tests would
        // run paused.
        Brakmoor.Platform.Timing.Time.TimeScale = 0f;
        try
        {
            s.scroll.StartLerp(new Vector2(300f, -200f));
            s.host.Step();
            var first = s.scroll.Position;
            // One step of 1/60 s at 8 per second moves 2/15 of the way.
            Assert.Equal(300f * 8f / 60f, first.X, 2);
            s.host.AdvanceRealSeconds(3f);
            Assert.False(s.scroll.isLerping);
            // Exact equality relies on the final snap: moving by a share of the remaining way only
            // draws nearer.
            Assert.Equal(new Vector2(300f, -200f), s.scroll.Position);
        }
        finally { Brakmoor.Platform.Timing.Time.TimeScale = 1f; }
    }

    [Fact]
    public void A_glide_to_a_building_brings_it_to_the_middle_within_the_range()
    {
        using var s = new Scroller(new Vector2(1000f, 1000f), new Vector2(600f, 600f));
        RectTransform near = null!, far = null!;
        s.host.Build(() =>
        {
            near = UiBuilder.Rect(s.content, "Near", new Vector2(50f, 50f), new Vector2(100f, -50f));
            far = UiBuilder.Rect(s.content, "Far", new Vector2(50f, 50f), new Vector2(450f, 0f));
        });
        // Centring takes the negative of the building's position, so (100, -50) gives (-100, 50).
        // For the far one, -450 is outside the range and is clamped to -201. No frame is stepped,
        // so the target is checked, not the position.
        s.scroll.LerpToBuilding(near);
        Assert.Equal(new Vector2(-100f, 50f), s.scroll.lerpTargetPosition);
        s.scroll.LerpToBuilding(far);
        Assert.Equal(new Vector2(-201f, 0f), s.scroll.lerpTargetPosition);
    }
}
