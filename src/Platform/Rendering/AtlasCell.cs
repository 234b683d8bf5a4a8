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

    private AtlasCell(int width, int height, int innerWidth, int innerHeight, byte[] mips)
    {
        Width = width;
        Height = height;
        InnerWidth = innerWidth;
        InnerHeight = innerHeight;
        Mips = mips;
    }

    /// <summary>Size of the cell with its border.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Size of the picture inside, which starts <see cref="Border"/> pixels in.</summary>
    public int InnerWidth { get; }
    public int InnerHeight { get; }

    /// <summary>RGBA levels, the full size first, each half the one before.</summary>
    public byte[] Mips { get; }

    /// <summary>A painted sprite, its colours averaged by their alpha at each level.</summary>
    public static AtlasCell FromImage(PaintedImage image) =>
        Make(image.Pixels, image.Width, image.Height, 4, repeatEdge: true, weighted: true);

    /// <summary>A sheet of white glyphs whose coverage is its alpha (grey and alpha per pixel).</summary>
    public static AtlasCell FromGlyphSheet(ReadOnlySpan<byte> greyAlpha, int width, int height) =>
        Make(greyAlpha, width, height, 2, repeatEdge: false, weighted: false);

    /// <summary>A small block of white, for quads of plain colour drawn from the same page.</summary>
    public static AtlasCell White()
    {
        var white = new byte[Align * Align * 4];
        Array.Fill(white, (byte)255);
        return Make(white, Align, Align, 4, repeatEdge: true, weighted: true);
    }

    private static int AlignUp(int n) => (n + Align - 1) / Align * Align;

    private static AtlasCell Make(ReadOnlySpan<byte> source, int w, int h, int bpp, bool repeatEdge, bool weighted)
    {
        int cw = AlignUp(w + 2 * Border), ch = AlignUp(h + 2 * Border);
        var top = new byte[cw * ch * 4];
        for (int y = 0; y < ch; y++)
        {
            int sy = y - Border;
            bool insideY = sy >= 0 && sy < h;
            if (!insideY && !repeatEdge) continue;
            sy = Math.Clamp(sy, 0, h - 1);
            for (int x = 0; x < cw; x++)
            {
                int sx = x - Border;
                if (!repeatEdge && (sx < 0 || sx >= w)) continue;
                sx = Math.Clamp(sx, 0, w - 1);
                int s = (sy * w + sx) * bpp, d = (y * cw + x) * 4;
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
        return new AtlasCell(cw, ch, w, h, mips);
    }
}
