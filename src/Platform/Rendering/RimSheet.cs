namespace Brakmoor.Platform.Rendering;

/// <summary>
/// The rims of a font's letters at one width, baked once into a sheet of their own for the atlas
/// page beside the glyph sheet. A letter's rim is its eight shifted copies (see <see cref="GlyphRim"/>)
/// as one picture, of coverage 1 - (1 - a1)...(1 - a8): what the copies drawn over one another in
/// one colour leave. So a rim is one quad instead of eight. The sheet has half the glyph sheet's
/// resolution (a rim is soft, and letters are mostly drawn smaller than the font's own size), each
/// texel the mean of the four glyph-sheet pixels it covers.
/// </summary>
public sealed class RimSheet
{
    /// <summary>Glyph-sheet pixels a rim texel spans each way.</summary>
    public const int Reduction = 2;

    // Clear texels between two rims, beside the clear padding each rim picture has of its own, so
    // that the halved levels of the cell do not mix neighbours.
    private const int Gap = 2;
    private const int RowWidth = 512;

    private readonly (int X, int Y, int W, int H)[] places;

    private RimSheet(float width, int margin, (int X, int Y, int W, int H)[] places, AtlasCell cell)
    {
        Width = width;
        Margin = margin;
        this.places = places;
        Cell = cell;
    }

    /// <summary>The rim's width as a share of the letter's size.</summary>
    public float Width { get; }

    /// <summary>Glyph-sheet pixels a rim's picture reaches beyond its letter's rectangle (its padding left out) on every side.</summary>
    public int Margin { get; }

    /// <summary>The sheet as an atlas cell, until the atlas has it; rim pictures are measured from its picture's top left.</summary>
    public AtlasCell? Cell { get; private set; }

    public void ReleaseCell() => Cell = null;

    /// <summary>A glyph's rim picture on the sheet, in rim texels; false for a glyph without one.</summary>
    public bool TryGet(int glyph, out (int X, int Y, int W, int H) place)
    {
        place = (uint)glyph < (uint)places.Length ? places[glyph] : default;
        return place.W > 0;
    }

    /// <summary>Bakes the rims of the glyphs given a rectangle.</summary>
    /// <param name="sheet">The glyph sheet's cell: coverage is read from its full-size level.</param>
    /// <param name="glyphs">Each glyph's rectangle on the sheet, its clear padding left out, or null for a glyph without a baked rim.</param>
    /// <param name="width">The rim's width as a share of the letter's size.</param>
    /// <param name="fontSize">The font's size in glyph-sheet pixels.</param>
    public static RimSheet Bake(AtlasCell sheet, IReadOnlyList<(int X, int Y, int W, int H)?> glyphs, float width, int fontSize)
    {
        float shift = width * fontSize;
        // A copy reaches the shift beyond the letter's rectangle, and its filtering half a pixel more;
        // the texels on the picture's edge (two pixels wide) lie beyond that, so it shows no cut.
        int margin = (int)MathF.Ceiling(shift + 2f);
        var places = new (int X, int Y, int W, int H)[glyphs.Count];
        var order = new List<int>();
        for (int i = 0; i < glyphs.Count; i++)
        {
            if (glyphs[i] is not { } g || g.W <= 0 || g.H <= 0) continue;
            places[i] = (0, 0, (g.W + 2 * margin + Reduction - 1) / Reduction, (g.H + 2 * margin + Reduction - 1) / Reduction);
            order.Add(i);
        }
        // Rows of rims, the tallest first.
        order.Sort((a, b) => places[a].H != places[b].H ? places[b].H.CompareTo(places[a].H) : a.CompareTo(b));
        int x = 0, y = 0, row = 0, used = 1;
        foreach (int i in order)
        {
            var p = places[i];
            if (x > 0 && x + p.W > RowWidth)
            {
                y += row + Gap;
                x = 0;
                row = 0;
            }
            places[i] = (x, y, p.W, p.H);
            x += p.W + Gap;
            row = Math.Max(row, p.H);
            used = Math.Max(used, x - Gap);
        }
        int w = Math.Max(1, used), h = Math.Max(1, y + row);
        var pixels = new byte[w * h * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        Parallel.ForEach(order, i => Paint(sheet, glyphs[i]!.Value, places[i], margin, shift, pixels, w));
        return new RimSheet(width, margin, places, AtlasCell.FromGlyphSheet(pixels, w, h));
    }

    /// <summary>One letter's rim into its place on the sheet (grey and alpha per texel).</summary>
    private static void Paint(AtlasCell sheet, (int X, int Y, int W, int H) glyph, (int X, int Y, int W, int H) place, int margin, float shift, byte[] pixels, int stride)
    {
        // The letter's coverage with a clear frame of one pixel, so filtering reads nothing of a neighbour.
        int fw = glyph.W + 2, fh = glyph.H + 2;
        var cover = new float[fw * fh];
        var top = sheet.Mips;
        for (int gy = 0; gy < glyph.H; gy++)
            for (int gx = 0; gx < glyph.W; gx++)
            {
                int sx = glyph.X + gx + AtlasCell.Border, sy = glyph.Y + gy + AtlasCell.Border;
                if (sx < 0 || sy < 0 || sx >= sheet.Width || sy >= sheet.Height) continue;
                cover[(gy + 1) * fw + gx + 1] = top[(sy * sheet.Width + sx) * 4 + 3] / 255f;
            }
        Span<float> dx = stackalloc float[GlyphRim.Directions.Length];
        Span<float> dy = stackalloc float[GlyphRim.Directions.Length];
        for (int k = 0; k < dx.Length; k++)
        {
            dx[k] = GlyphRim.Directions[k].X * shift;
            dy[k] = GlyphRim.Directions[k].Y * shift;
        }
        for (int ty = 0; ty < place.H; ty++)
            for (int tx = 0; tx < place.W; tx++)
            {
                float sum = 0f;
                for (int sy = 0; sy < Reduction; sy++)
                    for (int sx = 0; sx < Reduction; sx++)
                    {
                        // The centre of a glyph-sheet pixel, from the letter's top left.
                        float px = tx * Reduction + sx - margin + 0.5f, py = ty * Reduction + sy - margin + 0.5f;
                        float clear = 1f;
                        for (int k = 0; k < dx.Length; k++) clear *= 1f - Sample(cover, fw, fh, px - dx[k], py - dy[k]);
                        sum += 1f - clear;
                    }
                int o = ((place.Y + ty) * stride + place.X + tx) * 2;
                pixels[o + 1] = (byte)Math.Clamp((int)(sum / (Reduction * Reduction) * 255f + 0.5f), 0, 255);
            }
    }

    /// <summary>The coverage at a point (letter pixels from its top left, pixel centres at halves), filtered as a texture is.</summary>
    private static float Sample(float[] cover, int fw, int fh, float x, float y)
    {
        // Into the framed picture, whose texel centres sit at whole numbers.
        float u = x + 0.5f, v = y + 0.5f;
        if (u <= 0f || v <= 0f || u >= fw - 1 || v >= fh - 1) return 0f;
        int x0 = (int)u, y0 = (int)v;
        float fx = u - x0, fy = v - y0;
        int i = y0 * fw + x0;
        float a = cover[i] + (cover[i + 1] - cover[i]) * fx;
        float b = cover[i + fw] + (cover[i + fw + 1] - cover[i + fw]) * fx;
        return a + (b - a) * fy;
    }
}
