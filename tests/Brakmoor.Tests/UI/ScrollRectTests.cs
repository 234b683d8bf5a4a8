/*
 * Checks that a scroll view places, drags, glides, springs back and masks its content as its
 * movement type asks. Strip builds the shared scene, and each test opens its host before calling
 * it, then moves the content through the normalised position or the pointer. The results are read
 * from the content's anchored X, which runs from 0 at the start to 600 - 1800 = -1200 at the end.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.UI;
using static Brakmoor.Tests.UI.UiFixture;

namespace Brakmoor.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 600-wide viewport at the screen centre over a 1800-wide strip of content, scrolling sideways.</summary>
    private static (ScrollRect Scroll, RectTransform Content) Strip(ScrollMovementType movement)
    {
        var canvas = MakeCanvas();
        var view = Box(canvas.Transform, "view", new Vector2(600, 300));
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Rect(view.RectTransform, "content", new Vector2(1800, 300));
        // Anchor and pivot both sit on the left edge, so an anchored X of 0 lines the content up
        // with the left of the viewport, and scrolling forward makes X negative.
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 0.5f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.AnchoredPosition = new Vector2(0f, 0f);
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.MovementType = movement;
        return (scroll, content);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -600f)]
    [InlineData(1f, -1200f)]
    [InlineData(1.5f, -1200f)] // clamped to the end
    public void The_normalised_position_places_the_content_and_reads_back(float set, float expectedX)
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Strip(ScrollMovementType.Clamped);

        scroll.HorizontalNormalizedPosition = set;

        Assert.Equal(expectedX, content.AnchoredPosition.X, 2);
        // The value read back is the clamped one: setting 1.5 gives 1, not 1.5.
        Assert.Equal(Math.Clamp(set, 0f, 1f), scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_flick_glides_on_after_release_slowing_down_and_a_clamped_strip_never_passes_its_end()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Strip(ScrollMovementType.Clamped);

        host.Drag(Screen(700, 960), Screen(400, 960), moves: 5);
        float atRelease = content.AnchoredPosition.X;
        // The finger moves 300 to the left; the limit of 250 leaves some slack for movement that
        // does not reach the content.
        Assert.True(atRelease < -250f, $"the content should follow the finger, at {atRelease}");
        host.Step(5);
        float gliding = content.AnchoredPosition.X;
        Assert.True(gliding < atRelease, "inertia carries it on");
        // Taken while the strip is still gliding, so the later reading can be compared with it.
        float speed = MathF.Abs(scroll.Velocity.X);
        host.Step(5);
        Assert.True(MathF.Abs(scroll.Velocity.X) < speed, "and it slows down");

        // Two pulls of 700 on top of the distance already covered ask for more than the 1200
        // available. The three seconds afterwards let any glide die out before the end position is
        // checked.
        host.Drag(Screen(800, 960), Screen(100, 960), moves: 3);
        host.Drag(Screen(800, 960), Screen(100, 960), moves: 3);
        host.AdvanceRealSeconds(3f);
        Assert.Equal(-1200f, content.AnchoredPosition.X, 1);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void An_elastic_strip_pulled_past_its_start_gives_less_than_the_pull_and_springs_back()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Strip(ScrollMovementType.Elastic);
        // With inertia off, the movement after release can only come from the spring.
        scroll.Inertia = false;

        host.PointerDown(Screen(400, 960));
        for (int i = 1; i <= 4; i++) host.PointerMove(Screen(400 + 50 * i, 960));
        float pulled = content.AnchoredPosition.X;
        // The pull adds up to 200 in four moves. The content must follow, but by less than the
        // full distance, because it is already at its start.
        Assert.InRange(pulled, 1f, 199f);
        host.PointerUp(Screen(600, 960));
        host.AdvanceRealSeconds(1f);

        Assert.Equal(0f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Content_outside_the_viewport_mask_is_not_hit()
    {
        using var host = new HeadlessHost();
        var (_, content) = Strip(ScrollMovementType.Clamped);
        int clicks = 0;
        // The content starts at the viewport's left edge, 540 - 300 = 240, so the item's centre is
        // at 1040: past the viewport's right edge at 840, yet still on the 1080-wide screen. Only
        // the mask can keep the tap from it.
        var item = Box(content, "far item", new Vector2(100, 100), new Vector2(800, 0));
        item.RectTransform.AnchorMin = item.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        item.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        host.Tap(Screen(240 + 800, 960)); // where the item is, outside the viewport
        Assert.Equal(0, clicks);
    }
}
