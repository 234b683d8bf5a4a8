/*
 * Checks how anchors, pivot, position, size, scale and rotation place a rectangle on screen, and
 * how screen points map back into it. Tests change a rectangle on a fresh canvas and read
 * ScreenRect, hit tests or corners straight afterwards, with no frame or layout run between. Two y
 * directions are in play: anchored positions and the Screen helper count upwards, while ScreenRect
 * counts down from the top.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.UI;
using static Brakmoor.Tests.UI.UiFixture;

namespace Brakmoor.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// In the third row the anchor is the bottom right corner: the right edge is at 1080 - 10 =
    /// 1070 and the bottom at 1920 - 10 = 1910, so the top left is (970, 1860). In the last row the
    /// width is the anchor span of 1080 plus 0; the bottom edge sits 100 above the middle, at 860
    /// from the top, and the height of 80 puts the top at 780.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect (1080 x 1920, y down)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(440, 910, 200, 100) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50), new Rect(20, 30, 100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new Rect(970, 1860, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new Rect(20, 20, 1040, 1880) },
        { new(0, 0.5f), new(1, 0.5f), new(0.5f, 0f), new(0, 100), new(0, 80), new Rect(0, 780, 1080, 80) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle_on_screen(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var rt = Rect(canvas.Transform, "r", size, pos);
        rt.AnchorMin = aMin; rt.AnchorMax = aMax; rt.Pivot = pivot;

        var r = rt.ScreenRect;
        Assert.Equal(expected.X, r.X, 2);
        Assert.Equal(expected.Y, r.Y, 2);
        Assert.Equal(expected.Width, r.Width, 2);
        Assert.Equal(expected.Height, r.Height, 2);
    }

    [Fact]
    public void After_a_resize_a_corner_anchored_box_keeps_its_corner_and_a_stretched_one_its_margins()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 1f; // scale by height
        var corner = Rect(canvas.Transform, "corner", new Vector2(100, 100), new Vector2(-20, -20));
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        var stretched = Rect(canvas.Transform, "stretched", Vector2.Zero);
        stretched.Stretch(inset: 50f);

        Brakmoor.Platform.Hosting.Screen.SetSize(1440, 960); // a landscape window: half the height, so half the scale
        // The screen size is static and outlives this test, so it is put back even when an
        // assertion fails; otherwise later tests would measure against a landscape window.
        try
        {
            Assert.Equal(0.5f, canvas.ScaleFactor, 4);
            var c = corner.ScreenRect;
            // Offsets and sizes are in canvas units and shrink by the scale: the margin of 20
            // becomes 10 and the size of 100 becomes 50.
            Assert.Equal((1440f - 10f - 50f, 10f, 50f, 50f), (c.X, c.Y, c.Width, c.Height));
            var s = stretched.ScreenRect;
            // The inset of 50 becomes 25 on each side, which leaves 1440 - 50 = 1390 by 960 - 50 =
            // 910.
            Assert.Equal((25f, 25f, 1390f, 910f), (s.X, s.Y, s.Width, s.Height));
        }
        finally { Brakmoor.Platform.Hosting.Screen.SetSize(1080, 1920); }
    }

    [Fact]
    public void A_screen_point_converts_to_local_units_around_the_pivot_through_a_scaled_parent()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var parent = Rect(canvas.Transform, "parent", new Vector2(400, 400), new Vector2(100, 0));
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var child = Rect(parent, "child", new Vector2(50, 50), new Vector2(10, 20));

        // The child's pivot sits at the canvas centre + (100, 0) + 2 * (10, 20).
        Assert.True(child.ScreenPointToLocal(Screen(540 + 120 + 8, 960 + 40 - 6), out var local));
        // The point is (8, -6) away from the pivot on screen; the parent's scale of 2 halves that
        // to (4, -3).
        Assert.Equal(4f, local.X, 3);
        Assert.Equal(-3f, local.Y, 3);
        var back = child.LocalToScreen(local);
        Assert.Equal(Screen(668, 994), back);
    }

    [Fact]
    public void A_turned_rectangle_is_hit_along_its_turned_shape_and_reports_turned_corners()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var bar = Rect(canvas.Transform, "bar", new Vector2(200, 40));
        bar.LocalEulerAngles = new Vector3(0, 0, 90);

        // The bar now reaches 100 up and down but only 20 to each side. A point 90 above the
        // centre is inside and one 90 to the right is outside, the reverse of the unturned bar.
        Assert.True(bar.ContainsScreenPoint(Screen(540, 960 + 90)));
        Assert.False(bar.ContainsScreenPoint(Screen(540 + 90, 960)));
        Span<Vector2> corners = stackalloc Vector2[4];
        // Corner 0 is the bottom left of the unturned shape, (-100, -20) from the centre. A
        // quarter turn maps (x, y) to (-y, x), giving (20, -100).
        bar.GetWorldCorners(corners);
        // Turned a quarter counter-clockwise, its bottom left corner is now at the lower right.
        Assert.Equal(Screen(540 + 20, 960 - 100).X, corners[0].X, 3);
        Assert.Equal(Screen(540 + 20, 960 - 100).Y, corners[0].Y, 3);
    }
}
