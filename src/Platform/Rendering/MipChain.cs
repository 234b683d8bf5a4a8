namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Halved copies of a painted picture down to one pixel, made on the CPU: the GPU's own mipmap
/// pass is slow on software renderers. Colours are averaged by their alpha so edges keep their colour.
/// </summary>
public static class MipChain
{
    public static byte[] Build(PaintedImage image, out int levels) =>
        Build(image.Pixels, image.Width, image.Height, 4, out levels, null);

    /// <summary>
    /// The picture's chain and, in the same pass, its white silhouette's (the picture's alpha, white
    /// wherever any of its four source pixels shows; the full-size level white throughout).
    /// </summary>
    public static byte[] Build(PaintedImage image, out int levels, out byte[] silhouette)
    {
        silhouette = new byte[ChainSize(image.Width, image.Height, 4, out _)];
        return Build(image.Pixels, image.Width, image.Height, 4, out levels, silhouette);
    }

    /// <summary>
    /// Plain 2x2 averages of every channel, for pictures whose colour does not follow their alpha
    /// (a font atlas: white throughout, coverage in the alpha).
    /// </summary>
    public static byte[] BuildPlain(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, out int levels) =>
        Build(pixels, width, height, bytesPerPixel, out levels, null, weighted: false);

    /// <summary>An RGBA chain of at most <paramref name="maxLevels"/> levels (all of them when 0).</summary>
    public static byte[] BuildLevels(ReadOnlySpan<byte> pixels, int width, int height, int maxLevels, bool weighted) =>
        Build(pixels, width, height, 4, out _, null, weighted, maxLevels);

    /// <summary>Bytes of a chain of a size, and how many levels it has (all of them when <paramref name="maxLevels"/> is 0).</summary>
    public static int ChainSize(int w, int h, int bpp, out int levels, int maxLevels = 0)
    {
        int total = 0;
        levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * bpp;
            levels++;
            if ((lw == 1 && lh == 1) || levels == maxLevels) return total;
        }
    }

    private static byte[] Build(ReadOnlySpan<byte> top, int w, int h, int bpp, out int levels, byte[]? white, bool weighted = true, int maxLevels = 0)
    {
        var data = new byte[ChainSize(w, h, bpp, out levels, maxLevels)];
        top[..(w * h * bpp)].CopyTo(data);
        if (white is not null)
        {
            for (int i = 0; i < w * h * 4; i += 4)
            {
                white[i] = white[i + 1] = white[i + 2] = 255;
                white[i + 3] = data[i + 3];
            }
        }
        int src = 0, dst = w * h * bpp;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int row0 = src + Math.Min(h - 1, y * 2) * w * bpp, row1 = src + Math.Min(h - 1, y * 2 + 1) * w * bpp;
                for (int x = 0; x < nw; x++)
                {
                    int c0 = Math.Min(w - 1, x * 2) * bpp, c1 = Math.Min(w - 1, x * 2 + 1) * bpp;
                    int o = dst + (y * nw + x) * bpp;
                    if (!weighted)
                    {
                        for (int k = 0; k < bpp; k++)
                            data[o + k] = (byte)((data[row0 + c0 + k] + data[row0 + c1 + k] + data[row1 + c0 + k] + data[row1 + c1 + k] + 2) / 4);
                        continue;
                    }
                    float r = 0, g = 0, b = 0, a = 0;
                    Add(data, row0 + c0, ref r, ref g, ref b, ref a);
                    Add(data, row0 + c1, ref r, ref g, ref b, ref a);
                    Add(data, row1 + c0, ref r, ref g, ref b, ref a);
                    Add(data, row1 + c1, ref r, ref g, ref b, ref a);
                    byte alpha = (byte)(a / 4f + 0.5f);
                    data[o + 3] = alpha;
                    if (a > 0f)
                    {
                        data[o] = (byte)(r / a + 0.5f);
                        data[o + 1] = (byte)(g / a + 0.5f);
                        data[o + 2] = (byte)(b / a + 0.5f);
                    }
                    if (white is null) continue;
                    white[o + 3] = alpha;
                    if (a > 0f) white[o] = white[o + 1] = white[o + 2] = 255;
                }
            }
            src = dst;
            dst += nw * nh * bpp;
            w = nw;
            h = nh;
        }
        return data;
    }

    private static void Add(byte[] data, int i, ref float r, ref float g, ref float b, ref float a)
    {
        float pa = data[i + 3];
        r += data[i] * pa; g += data[i + 1] * pa; b += data[i + 2] * pa; a += pa;
    }
}
