namespace Brakmoor.Platform.Rendering;

/// <summary>
/// One picture ready for an atlas page: surrounded by a border and sized to whole blocks of
/// <see cref="Align"/> pixels, with its own halved copies down to <see cref="Levels"/> levels, so
/// that no level a page is drawn from mixes two pictures. A sprite's border repeats its edge
/// pixels (as a texture clamped at its edge would read); a font sheet's border is clear.
/// </summary>
public sealed class AtlasCell
{
    /// <summary>Mip levels kept clean of neighbours; coarser levels are only drawn for pictures a few pixels wide.</summary>
    public const int Levels = 3;

    /// <summary>Cell edges fall on multiples of this, so each of the clean levels halves exactly.</summary>
    public const int Align = 1 << (Levels - 1);

    /// <summary>Border around the picture: one texel at the coarsest clean level.</summary>
    public const int Border = Align;

    private AtlasCell(int width, int height, (int X, int Y, int W, int H) inner, int sourceWidth, int sourceHeight, byte[] mips)
    {
        Width = width;
        Height = height;
        InnerX = inner.X;
        InnerY = inner.Y;
        InnerWidth = inner.W;
        InnerHeight = inner.H;
        SourceWidth = sourceWidth;
        SourceHeight = sourceHeight;
        Mips = mips;
    }

    /// <summary>Size of the cell with its border.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>The part of the picture inside, which starts <see cref="Border"/> pixels in: all of it but its clear margins.</summary>
    public int InnerX { get; }
    public int InnerY { get; }
    public int InnerWidth { get; }
    public int InnerHeight { get; }

    /// <summary>Size of the whole picture the cell was cut from.</summary>
    public int SourceWidth { get; }
    public int SourceHeight { get; }

    /// <summary>RGBA levels, the full size first, each half the one before.</summary>
    public byte[] Mips { get; }

    /// <summary>
    /// A painted sprite without its clear margins (the page keeps only what shows), its colours
    /// averaged by their alpha at each level. Its border reads on into the picture where a margin
    /// was cut, and repeats the picture's edge where it reaches the edge.
    /// </summary>
    public static AtlasCell FromImage(PaintedImage image) =>
        Make(image.Pixels, image.Width, image.Height, Shown(image), 4, repeatEdge: true, weighted: true);

    /// <summary>A sheet of white glyphs whose coverage is its alpha (grey and alpha per pixel).</summary>
    public static AtlasCell FromGlyphSheet(ReadOnlySpan<byte> greyAlpha, int width, int height) =>
        Make(greyAlpha, width, height, (0, 0, width, height), 2, repeatEdge: false, weighted: false);

    /// <summary>A small block of white, for quads of plain colour drawn from the same page.</summary>
    public static AtlasCell White()
    {
        var white = new byte[Align * Align * 4];
        Array.Fill(white, (byte)255);
        return Make(white, Align, Align, (0, 0, Align, Align), 4, repeatEdge: true, weighted: true);
    }

    /// <summary>The smallest rectangle holding every pixel that shows; one pixel for a clear picture.</summary>
    private static (int X, int Y, int W, int H) Shown(PaintedImage image)
    {
        int w = image.Width, h = image.Height;
        var px = image.Pixels;
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (px[row + x * 4 + 3] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y0 == h) y0 = y;
                y1 = y;
            }
        }
        return x1 < 0 ? (0, 0, 1, 1) : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    private static int AlignUp(int n) => (n + Align - 1) / Align * Align;

    private static AtlasCell Make(ReadOnlySpan<byte> source, int sw, int sh, (int X, int Y, int W, int H) inner, int bpp, bool repeatEdge, bool weighted)
    {
        int cw = AlignUp(inner.W + 2 * Border), ch = AlignUp(inner.H + 2 * Border);
        var top = new byte[cw * ch * 4];
        for (int y = 0; y < ch; y++)
        {
            int sy = inner.Y + y - Border;
            bool insideY = sy >= 0 && sy < sh;
            if (!insideY && !repeatEdge) continue;
            sy = Math.Clamp(sy, 0, sh - 1);
            for (int x = 0; x < cw; x++)
            {
                int sx = inner.X + x - Border;
                if (!repeatEdge && (sx < 0 || sx >= sw)) continue;
                sx = Math.Clamp(sx, 0, sw - 1);
                int s = (sy * sw + sx) * bpp, d = (y * cw + x) * 4;
                if (bpp == 4)
                {
                    top[d] = source[s]; top[d + 1] = source[s + 1]; top[d + 2] = source[s + 2]; top[d + 3] = source[s + 3];
                }
                else
                {
                    top[d] = top[d + 1] = top[d + 2] = 255;
                    top[d + 3] = source[s + 1];
                }
            }
        }
        // A glyph sheet is white throughout, so that its soft edges do not darken when filtered.
        if (!repeatEdge)
            for (int i = 0; i < top.Length; i += 4) top[i] = top[i + 1] = top[i + 2] = 255;
        var mips = MipChain.BuildLevels(top, cw, ch, Levels, weighted);
        return new AtlasCell(cw, ch, inner, sw, sh, mips);
    }
}
