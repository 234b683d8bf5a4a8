/*
 * Compares the rim pictures that RimSheet bakes for glyphs with a slow, plain calculation of the
 * same thing. Coverage draws two letters as numbers and Sheet packs them into the glyph cell that
 * Bake reads. Copies and Filtered work out the expected rim at any point, and RimTexel fetches the
 * baked value beside it. The second test looks at the layout instead: which glyphs get a place,
 * how far apart places lie, and what remains after the cell is released.
 */
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

public class RimSheetTests
{
    // A glyph sheet of two letters side by side, closer together than a rim reaches: a block and a bar.
    private const int SheetWidth = 40, SheetHeight = 24, FontSize = 40;
    /// <summary>
    /// Block covers columns 4 to 12 and Bar starts at 16, which leaves 3 clear pixels. The
    /// narrowest rim tested shifts by 0.1 x 40 = 4 pixels, so a bake that read past a glyph's
    /// rectangle would pick up its neighbour.
    /// </summary>
    private static readonly (int X, int Y, int W, int H) Block = (4, 4, 9, 11), Bar = (16, 6, 3, 14);

    private static float[] Coverage()
    {
        var a = new float[SheetWidth * SheetHeight];
        foreach (var (x0, y0, w, h) in new[] { Block, Bar })
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    a[y * SheetWidth + x] = 1f;
        // Soft edges as a rasteriser leaves them.
        for (int y = Block.Y; y < Block.Y + Block.H; y++) a[y * SheetWidth + Block.X + Block.W - 1] = 0.5f;
        for (int x = Bar.X; x < Bar.X + Bar.W; x++) a[(Bar.Y) * SheetWidth + x] = 0.25f;
        return a;
    }

    private static AtlasCell Sheet(float[] cover)
    {
        var grey = new byte[SheetWidth * SheetHeight * 2];
        for (int i = 0; i < cover.Length; i++)
        {
            // Two bytes a pixel: grey stays full and the coverage goes into alpha, so 0.5 is
            // stored as 128 and 0.25 as 64.
            grey[2 * i] = 255;
            grey[2 * i + 1] = (byte)MathF.Round(cover[i] * 255f);
        }
        return AtlasCell.FromGlyphSheet(grey, SheetWidth, SheetHeight);
    }

    private static byte RimTexel(RimSheet rims, (int X, int Y, int W, int H) place, int x, int y)
    {
        var cell = rims.Cell!;
        // Places are counted from inside the cell's border, so the border is added on both axes.
        // The rim cell has four bytes a texel, and the fourth is alpha.
        return cell.Mips[((place.Y + y + AtlasCell.Border) * cell.Width + place.X + x + AtlasCell.Border) * 4 + 3];
    }

    /// <summary>The eight copies of one letter alone, each filtered as a texture is and laid over the ones before.</summary>
    private static float Copies(float[] cover, (int X, int Y, int W, int H) glyph, float shift, float x, float y)
    {
        float under = 0f;
        foreach (var d in GlyphRim.Directions)
        {
            // The half pixel turns a position into texel indices, whose whole numbers stand for
            // pixel centres.
            float a = Filtered(cover, glyph, x - d.X * shift - 0.5f, y - d.Y * shift - 0.5f);
            // Laying one copy over another keeps what shows through it: two copies of 0.5 give 0.5
            // + 0.5 x 0.5 = 0.75.
            under = a + under * (1f - a);
        }
        return under;
    }

    private static float Filtered(float[] cover, (int X, int Y, int W, int H) glyph, float u, float v)
    {
        // Floor and not a plain cast, since positions left of or above the glyph are negative:
        // -0.3 belongs to cell -1 with a fraction of 0.7.
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        // Anything outside the glyph's own rectangle reads as clear, which keeps the other letter
        // out of the expected rim.
        float At(int x, int y) => x < 0 || y < 0 || x >= glyph.W || y >= glyph.H ? 0f : cover[(glyph.Y + y) * SheetWidth + glyph.X + x];
        return (At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx) * (1 - fy) + (At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx) * fy;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.14f)]
    [InlineData(0.16f)]
    public void A_baked_rim_is_the_eight_copies_of_its_letter_alone_laid_over_one_another_at_half_the_resolution(float width)
    {
        var cover = Coverage();
        var rims = RimSheet.Bake(Sheet(cover), [Block, Bar], width, FontSize);
        float shift = width * FontSize;
        
        int r = RimSheet.Reduction;
        foreach (var (glyph, index) in new[] { (Block, 0), (Bar, 1) })
        {
            Assert.True(rims.TryGet(index, out var place));
            // The glyph plus a margin on both sides, divided by the reduction and rounded up, so a
            // last partly filled texel is kept.
            Assert.Equal(((glyph.W + 2 * rims.Margin + r - 1) / r, (glyph.H + 2 * rims.Margin + r - 1) / r), (place.W, place.H));
            float full = 0f;
            for (int ty = 0; ty < place.H; ty++)
                for (int tx = 0; tx < place.W; tx++)
                {
                    // The mean of the letter-sheet pixels the texel covers, the letter's top left at the margin.
                    float sum = 0f;
                    for (int sy = 0; sy < r; sy++)
                        for (int sx = 0; sx < r; sx++)
                            sum += Copies(cover, glyph, shift, tx * r + sx - rims.Margin + 0.5f, ty * r + sy - rims.Margin + 0.5f);
                    float expected = sum / (r * r);
                    // The slack of one and a half byte steps leaves room for rounding both the
                    // coverage and the baked result to bytes.
                    Assert.InRange(RimTexel(rims, place, tx, ty) / 255f, expected - 1.5f / 255f, expected + 1.5f / 255f);
                    full = MathF.Max(full, expected);
                    // The picture's edge is clear, so the quad drawn from it shows no cut.
                    if (tx == 0 || ty == 0 || tx == place.W - 1 || ty == place.H - 1) Assert.Equal(0, RimTexel(rims, place, tx, ty));
                }
            // Guards against an empty comparison: somewhere the expected rim must be solid.
            Assert.Equal(1f, full, 3);
        }
    }

    [Fact]
    public void Rim_pictures_lie_apart_on_the_sheet_and_a_glyph_without_a_rectangle_has_none()
    {
        // Places are looked up by the glyph's position in this list, so Bar keeps index 2 although
        // the null before it has no picture. Indices outside the list, 4 and -1, answer false.
        var rims = RimSheet.Bake(Sheet(Coverage()), [Block, null, Bar, (0, 0, 0, 5)], 0.12f, FontSize);
        Assert.False(rims.TryGet(1, out _));
        Assert.False(rims.TryGet(3, out _));
        Assert.False(rims.TryGet(4, out _));
        Assert.False(rims.TryGet(-1, out _));
        Assert.True(rims.TryGet(0, out var a));
        Assert.True(rims.TryGet(2, out var b));
        // Apart by more than a texel of the coarsest clean level, so the cell's halved levels keep them apart.
        int gap = Math.Max(Math.Max(a.X, b.X) - Math.Min(a.X + a.W, b.X + b.W), Math.Max(a.Y, b.Y) - Math.Min(a.Y + a.H, b.Y + b.H));
        // The gap is the larger of the distances across and down, because being apart on one axis
        // is enough. Overlapping places would give a negative number.
        Assert.True(gap >= 2, $"{a} and {b} lie {gap} texels apart");
        var cell = rims.Cell!;
        Assert.True(cell.InnerWidth >= Math.Max(a.X + a.W, b.X + b.W) && cell.InnerHeight >= Math.Max(a.Y + a.H, b.Y + b.H));
        rims.ReleaseCell();
        Assert.Null(rims.Cell);
        Assert.True(rims.TryGet(0, out _), "the places outlive the picture, which the atlas holds");
    }
}
