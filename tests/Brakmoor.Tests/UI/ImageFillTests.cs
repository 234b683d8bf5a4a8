/*
 * Checks what images and masks send to the draw list. Each test builds a canvas through UiFixture,
 * steps the host and reads RenderPipeline.Current, whose list then holds that frame's commands.
 * The fill tests go through Drawn, which turns the quads into bounds and a count; the mask test
 * compares the order of command kinds instead. Y grows downwards on screen, and a centred box lies
 * around (540, 960).
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using static Brakmoor.Tests.UI.UiFixture;

namespace Brakmoor.Tests.UI;

public class ImageFillTests
{
    /// <summary>The screen bounds of everything the image drew, and how many quads.</summary>
    private static (Vector2 Min, Vector2 Max, int Quads) Drawn(HeadlessHost host)
    {
        host.Step();
        var list = RenderPipeline.Current!.DrawList;
        // The bounds start inside out so that the first corner replaces both. With no quads they
        // stay that way, and only the count means anything.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int quads = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.Kind != DrawCommandKind.Quad) continue;
            quads++;
            foreach (var p in new[] { c.P0, c.P1, c.P2, c.P3 })
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min, max, quads);
    }

    /// <summary>
    /// A quarter of 200 is 50, so a horizontal fill from origin 1 covers 590 to 640. Vertical
    /// origin 0 is the bottom edge: half of the image is 960 to 1060.
    /// </summary>
    [Theory]
    // method, origin, clockwise, amount -> drawn screen bounds of a 200 x 200 image at the centre (440..640, 860..1060)
    [InlineData(FillMethod.Horizontal, 0, true, 0.5f, 440f, 860f, 540f, 1060f)]
    [InlineData(FillMethod.Horizontal, 1, true, 0.25f, 590f, 860f, 640f, 1060f)]
    [InlineData(FillMethod.Vertical, 0, true, 0.5f, 440f, 960f, 640f, 1060f)]
    [InlineData(FillMethod.Vertical, 1, true, 0.25f, 440f, 860f, 640f, 910f)]
    [InlineData(FillMethod.Radial360, 2, true, 0.25f, 540f, 860f, 640f, 960f)]   // from the top, clockwise: the top right quarter
    [InlineData(FillMethod.Radial360, 2, false, 0.25f, 440f, 860f, 540f, 960f)]  // anticlockwise: the top left quarter
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, 440f, 860f, 540f, 1060f)]   // from the bottom, clockwise half: the left half
    [InlineData(FillMethod.Radial360, 0, true, 1f, 440f, 860f, 640f, 1060f)]
    public void A_filled_image_draws_only_its_share_from_its_origin(FillMethod method, int origin, bool clockwise, float amount,
        float x0, float y0, float x1, float y1)
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var image = Box(canvas.Transform, "fill", new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        var (min, max, _) = Drawn(host);

        Assert.Equal(new Vector2(x0, y0), Round(min));
        Assert.Equal(new Vector2(x1, y1), Round(max));
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_faded_group_hides_its_images()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var image = Box(canvas.Transform, "fill", new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        Assert.Equal(0, Drawn(host).Quads);

        image.FillAmount = 1f;
        Assert.True(Drawn(host).Quads > 0);
        // The fill is still 1, so only the group's zero alpha can empty the list now.
        canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        Assert.Equal(0, Drawn(host).Quads);
    }

    /// <summary>
    /// Takes up small float errors, so computed corners can be compared for equality with whole
    /// numbers.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    [Fact]
    public void A_mask_clips_its_children_and_can_hide_its_own_image()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var viewport = Box(canvas.Transform, "viewport", new Vector2(300, 300));
        var mask = viewport.GameObject.AddComponent<Mask>();
        Box(viewport.RectTransform, "content", new Vector2(900, 100));

        host.Step();
        var list = RenderPipeline.Current!.DrawList;
        // The viewport's own quad comes before the clip opens, the content is drawn inside it, and
        // the clip closes after the children.
        Assert.Equal([DrawCommandKind.Quad, DrawCommandKind.PushClip, DrawCommandKind.Quad, DrawCommandKind.PopClip], Kinds(list));
        // A box of 300 by 300 around (540, 960) gives 390 to 690 and 810 to 1110. The clip takes
        // the viewport's size, not that of the 900 wide content.
        Assert.Equal(new Vector2(390, 810), list[1].P0);
        Assert.Equal(new Vector2(690, 1110), list[1].P2);

        // Hiding the graphic drops one quad only; the clip must stay, or the content would spill
        // out.
        mask.ShowMaskGraphic = false;
        host.Step();
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.Quad, DrawCommandKind.PopClip], Kinds(RenderPipeline.Current!.DrawList));
    }

    private static List<DrawCommandKind> Kinds(DrawList list)
    {
        var kinds = new List<DrawCommandKind>();
        for (int i = 0; i < list.Count; i++) kinds.Add(list[i].Kind);
        return kinds;
    }
}
