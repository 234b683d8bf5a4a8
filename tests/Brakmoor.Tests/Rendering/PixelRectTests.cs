/*
 * Checks when PixelRect reports that a four-cornered picture cannot touch a rectangle of pixels,
 * and how a fractional clip becomes such a rectangle. The table of quads feeds the first test,
 * which puts each row to the shared window rectangle; the second test builds its rectangles with
 * Covering and questions them the same way. Right and bottom edges are exclusive, and a quad that
 * only meets an edge counts as missed.
 */
using System.Numerics;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

public class PixelRectTests
{
    // The canvas of a 540 x 960 window: pixels 0 to 539 across, 0 to 959 down.
    private static readonly PixelRect Window = new(0, 0, 540, 960);

    /// <summary>
    /// The unturned rows list x and y of the top left, bottom left, bottom right and top right
    /// corner, with y running down; the flag is the expected answer of Misses.
    /// </summary>
    public static TheoryData<string, float[], bool> Quads => new()
    {
        { "wholly inside", [10, 10, 10, 40, 40, 40, 40, 10], false },
        { "left of the window", [-50, 10, -50, 40, -10, 40, -10, 10], true },
        { "right of the window", [560, 10, 560, 40, 600, 40, 600, 10], true },
        { "above the window", [10, -80, 10, -20, 40, -20, 40, -80], true },
        { "below the window", [10, 970, 10, 1000, 40, 1000, 40, 970], true },
        { "ending on the left edge", [-30, 10, -30, 40, 0, 40, 0, 10], true },
        { "starting on the bottom edge", [10, 960, 10, 990, 40, 990, 40, 960], true },
        { "one pixel across the left edge", [-30, 10, -30, 40, 1, 40, 1, 10], false },
        { "across the top edge", [100, -20, 100, 20, 140, 20, 140, -20], false },
        { "larger than the window", [-100, -100, -100, 1100, 700, 1100, 700, -100], false },
        // A diamond over the top left corner: every corner is outside, but never all beyond one edge.
        { "turned across the corner", [-20, 0, 0, 20, 20, 0, 0, -20], false },
        { "turned, wholly left", [-40, 100, -20, 120, -1, 100, -20, 80], true },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_is_left_out_only_when_all_its_corners_lie_beyond_one_edge(string what, float[] c, bool missed)
    {
        bool misses = Window.Misses(new Vector2(c[0], c[1]), new Vector2(c[2], c[3]), new Vector2(c[4], c[5]), new Vector2(c[6], c[7]));
        Assert.True(missed == misses, what);
    }

    [Fact]
    public void A_clip_is_widened_to_whole_pixels_and_an_empty_clip_lets_nothing_through()
    {
        // A clip from 10.4 to 20.2 lets through the pixels the scissor is set to: 10 to 20, the last one included.
        var clip = PixelRect.Covering(new Vector2(10.4f, 5.5f), new Vector2(20.2f, 9.5f));
        Assert.Equal(new PixelRect(10, 5, 20, 9), clip);
        Assert.False(clip.Misses(new Vector2(19.5f, 6), new Vector2(19.5f, 8), new Vector2(25, 8), new Vector2(25, 6)));
        Assert.True(clip.Misses(new Vector2(20, 6), new Vector2(20, 8), new Vector2(25, 8), new Vector2(25, 6)));

        // This clip is 0 wide and 30 high. The quad spans the whole window, so its corners never
        // lie all beyond one edge; the clip's emptiness alone has to make it a miss.
        var empty = PixelRect.Covering(new Vector2(30, 30), new Vector2(30, 60));
        Assert.True(empty.Misses(new Vector2(0, 0), new Vector2(0, 960), new Vector2(540, 960), new Vector2(540, 0)));
    }
}
