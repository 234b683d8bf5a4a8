using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

/// <summary>Sprites painted for the size they are drawn at in the window, and the watch that finds those drawn larger.</summary>
public class PaintScaleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    // A window at half the canvas: a sprite never drawn enlarged needs half its recipe's pixels a side.
    [InlineData(null, 0.5f, 0.5f)]
    [InlineData(1.25f, 0.5f, 0.625f)]
    // The hero's rig is drawn at twice its recipe: at half scale that is its full size, and never more.
    [InlineData(2.5f, 0.5f, 1f)]
    [InlineData(2.5f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    // No window to ask: the recipe's full size, as before.
    [InlineData(1f, 0f, 1f)]
    public void A_sprite_is_painted_for_the_window_scale_times_its_draw_scale_never_above_its_recipe(float? drawScale, float canvasScale, float expected) =>
        Assert.Equal(expected, PaintScale.Of(new SpriteRecipe { DrawScale = drawScale }, canvasScale), 4);

    [Theory]
    [InlineData(1280, 1024, 1024f / 1920f)]
    [InlineData(1920, 1080, 1080f / 1920f)]
    [InlineData(3840, 2160, 2160f / 1920f)]
    [InlineData(1080, 1920, 1f)]
    // Two monitors side by side are one wide screen: its height still decides.
    [InlineData(3840, 1080, 1080f / 1920f)]
    [InlineData(800, 3000, 800f / 1080f)]
    public void Art_stays_sharp_in_every_window_the_screen_can_hold_so_a_resize_needs_no_repaint(int screenWidth, int screenHeight, float expected)
    {
        float painted = PaintScale.ForScreen(screenWidth, screenHeight, 1080, 1920);
        Assert.Equal(expected, painted, 4);
        // Every window up to the whole screen, of any shape, draws the canvas at most at the painted scale.
        for (int w = 180; w <= screenWidth; w += 97)
            for (int h = 320; h <= screenHeight; h += 89)
                Assert.True(MathF.Min(w / 1080f, h / 1920f) <= painted + 1e-6f, $"{w}x{h} on {screenWidth}x{screenHeight}");
        Assert.Equal(painted, MathF.Min(screenWidth / 1080f, screenHeight / 1920f), 4);
    }

    private static SpriteRecipe Badge() => new()
    {
        Name = "Badge", Width = 64, Height = 48,
        Shapes =
        [
            new ShapeRecipe { Type = "roundRect", X = 4, Y = 4, W = 56, H = 40, Radius = 10, Fill = "#3050C0", GradientTo = "#80A0FF", GradientAngle = 90, Outline = "#101020", OutlineWidth = 4 },
            new ShapeRecipe { Type = "circle", Cx = 22, Cy = 24, R = 9, Fill = "#F0D040", Outline = "#202010", OutlineWidth = 2 },
            new ShapeRecipe { Type = "polygon", Points = [36, 14, 56, 24, 36, 34], Fill = "#E04030" },
        ],
    };

    [Fact]
    public void Painting_at_half_size_gives_the_full_painting_averaged_over_each_two_by_two_block()
    {
        var full = SpritePainter.Paint(Badge());
        var half = SpritePainter.Paint(Badge(), scale: 0.5f);

        Assert.Equal((32, 24), (half.Width, half.Height));
        float worst = 0f, total = 0f;
        for (int y = 0; y < half.Height; y++)
            for (int x = 0; x < half.Width; x++)
            {
                // Colours averaged by their alpha, as a mip level is made.
                var sum = Vector4.Zero;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        var c = full.GetPixel(2 * x + dx, 2 * y + dy);
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                sum /= 4f;
                var p = half.GetPixel(x, y);
                var d = Vector4.Abs(new Vector4(p.R * p.A, p.G * p.A, p.B * p.A, p.A) - sum);
                float m = MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W));
                worst = MathF.Max(worst, m);
                total += m;
            }
        // Edges are sampled once, not four times, so they differ a little; a shape moved, or an outline
        // of the wrong width, differs by far more.
        Assert.True(worst < 0.2f, $"worst difference {worst}");
        Assert.True(total / (half.Width * half.Height) < 0.015f, $"mean difference {total / (half.Width * half.Height)}");
    }

    [Fact]
    public void A_painting_at_an_odd_scale_still_spans_the_whole_recipe()
    {
        var recipe = new SpriteRecipe
        {
            Name = "Edge", Width = 30, Height = 17,
            Shapes = [new ShapeRecipe { Type = "rect", X = 0, Y = 0, W = 30, H = 17, Fill = "#FFFFFF" }],
        };
        var image = SpritePainter.Paint(recipe, scale: 0.533f);

        Assert.Equal((16, 10), (image.Width, image.Height));
        // Filled to the last pixel each way: the picture is the recipe, only coarser.
        Assert.Equal(1f, image.GetPixel(15, 9).A, 2);
        Assert.Equal(1f, image.GetPixel(0, 0).A, 2);
        Assert.Equal((30, 17), (SpritePainter.Paint(recipe, scale: 3f).Width, SpritePainter.Paint(recipe, scale: 3f).Height));
    }

    private sealed class BlockGlyphs : IGlyphRasterizer
    {
        public float Size;

        public byte[]? Rasterize(string text, float size, out int width, out int height)
        {
            Size = size;
            width = height = (int)MathF.Round(size);
            var mask = new byte[width * height];
            Array.Fill(mask, (byte)255);
            return mask;
        }
    }

    [Fact]
    public void Text_is_drawn_by_the_font_at_the_painted_size_and_stays_centred_where_the_recipe_puts_it()
    {
        var recipe = new SpriteRecipe
        {
            Name = "Label", Width = 100, Height = 60,
            Shapes = [new ShapeRecipe { Type = "text", Text = "Go", Size = 20, X = 70, Y = 30, Fill = "#FFFFFF" }],
        };
        var glyphs = new BlockGlyphs();
        var image = SpritePainter.Paint(recipe, glyphs, 0.5f);

        Assert.Equal(10f, glyphs.Size);
        // A block of 10 centred on (35, 15): 30 to 39 across, 10 to 19 down.
        Assert.Equal(1f, image.GetPixel(30, 10).A);
        Assert.Equal(1f, image.GetPixel(39, 19).A);
        Assert.Equal(0f, image.GetPixel(29, 15).A);
        Assert.Equal(0f, image.GetPixel(40, 15).A);
    }

    private static Sprite Picture(string name, float? drawScale, Vector4 border = default) =>
        new(name, 100, 50, new Vector2(0.5f, 0.5f)) { Recipe = new SpriteRecipe { Name = name, Width = 100, Height = 50, DrawScale = drawScale }, Border = border };

    [Fact]
    public void The_watch_finds_sprites_drawn_beyond_their_draw_scale_but_not_stretched_slices_or_world_sprites_passing_the_camera()
    {
        Screen.SetSize(1080, 1920);
        var plain = Picture("Plain", null);
        var rig = Picture("Rig", 2.5f);
        var panel = Picture("Panel", null, new Vector4(10, 10, 10, 10));
        var world = Picture("World", SpriteRecipeRules.MaxDrawScale);
        var list = new DrawList();
        list.AddRect(0, 0, 150, 75, Color.White, plain);           // 1.5
        list.AddRect(0, 0, 240, 120, Color.White, rig);            // 2.4: within its 2.5
        // A panel's middle stretched twenty times, its corner at 1.2.
        list.AddRect(12, 12, 1012, 512, Color.White, panel, 0.1f, 0.2f, 0.9f, 0.8f);
        list.AddRect(0, 0, 12, 12, Color.White, panel, 0f, 0f, 0.1f, 0.2f);
        list.AddRect(0, 0, 1000, 500, Color.White, world);          // 10: drawn enlarged without bound
        // Wider than the whole canvas: the camera passing through it, not a size it is seen at.
        list.AddRect(-5000, 0, 25000, 800, Color.White, plain);
        var scales = new DrawScales();
        scales.Record(list);

        Assert.Equal(1.5f, scales.Largest[plain], 3);
        Assert.Equal(2.4f, scales.Largest[rig], 3);
        Assert.Equal(1.2f, scales.Largest[panel], 3);
        Assert.Equal(["Plain", "Panel"], scales.Beyond().Select(b => b.Sprite.Name));
    }
}
