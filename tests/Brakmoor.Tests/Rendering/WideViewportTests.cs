/*
 * Checks the mapping from window pixels to clip space by sending points through ClipX and ClipY
 * and back through ToWindow, which repeats GL's own viewport transform. Widened, the viewport
 * spans three windows each way, so points up to a window past an edge still lie within clip space.
 */
using System.Numerics;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

public class WideViewportTests
{
    // GL's viewport transform, with the rows turned back to run from the top.
    private static Vector2 ToWindow(in WideViewport v, float clipX, float clipY) => new(
        v.X + (clipX + 1f) * 0.5f * v.Width,
        v.WindowHeight - (v.Y + (clipY + 1f) * 0.5f * v.Height));

    public static TheoryData<int, int, float, float> Points => new()
    {
        { 540, 960, 0f, 0f },
        { 540, 960, 539.5f, 959.5f },
        { 540, 960, 270.25f, 480.75f },
        // Past the window's edges, as scenery and figures often reach.
        { 540, 960, -120.5f, 1010f },
        { 540, 960, 1079f, -959f },
        { 432, 768, 17.125f, 700.5f },
        { 1280, 1024, 1279f, 3f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_window_point_lands_where_it_was_drawn_to_a_thousandth_of_a_pixel(int width, int height, float x, float y)
    {
        foreach (bool widen in new[] { true, false })
        {
            var viewport = new WideViewport(width, height, widen);
            // For a widened 540 window, x = 0 gives clip -1/3, and back: -540 + (2/3) * 0.5 * 1620
            // = 0.
            var back = ToWindow(in viewport, viewport.ClipX(x), viewport.ClipY(y));
            Assert.InRange(back.X, x - 1e-3f, x + 1e-3f);
            Assert.InRange(back.Y, y - 1e-3f, y + 1e-3f);
        }
    }

    [Fact]
    public void Unwidened_the_viewport_is_the_window_and_its_edges_are_the_edges_of_clip_space()
    {
        var viewport = new WideViewport(540, 960, widen: false);
        Assert.Equal((0, 0, 540, 960), (viewport.X, viewport.Y, viewport.Width, viewport.Height));
        Assert.Equal(-1f, viewport.ClipX(0), 5);
        Assert.Equal(1f, viewport.ClipX(540), 5);
        // Window rows run down while clip space runs up, so the top row is +1.
        Assert.Equal(1f, viewport.ClipY(0), 5);
        Assert.Equal(-1f, viewport.ClipY(960), 5);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(432, 768)]
    public void Only_a_point_more_than_a_window_beyond_an_edge_leaves_the_viewport(int width, int height)
    {
        var viewport = new WideViewport(width, height);
        Assert.Equal(-1f, viewport.ClipX(-width), 5);
        // The viewport runs from -width to 2 * width, so its right end is one window past the
        // right edge.
        Assert.Equal(1f, viewport.ClipX(2 * width), 5);
        Assert.Equal(1f, viewport.ClipY(-height), 5);
        Assert.Equal(-1f, viewport.ClipY(2 * height), 5);
        // The window itself is the middle third of clip space.
        Assert.Equal(-1f / 3f, viewport.ClipX(0), 5);
        Assert.Equal(1f / 3f, viewport.ClipY(0), 5);
        // One pixel further out is clearly past the edge: at width 540 it is -1 - 2/1620, about
        // -1.0012.
        Assert.InRange(viewport.ClipX(-width - 1), float.MinValue, -1.0000001f);
        Assert.InRange(viewport.ClipY(2 * height + 1), float.MinValue, -1.0000001f);
        // GL's viewport: one window to the left of and below the window's own bottom left corner.
        Assert.Equal((-width, -height, 3 * width, 3 * height), (viewport.X, viewport.Y, viewport.Width, viewport.Height));
    }
}
