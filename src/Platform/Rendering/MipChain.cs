namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Halved copies of a painted picture down to one pixel, made on the CPU: the GPU's own mipmap
/// pass is slow on software renderers. Colours are averaged by their alpha so edges keep their colour.
/// </summary>
public static class MipChain
{
    public static byte[] Build(PaintedImage image, out int levels)
    {
        int w = image.Width, h = image.Height;
        int total = 0;
        levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * 4;
            levels++;
            if (lw == 1 && lh == 1) break;
        }
        var data = new byte[total];
        Buffer.BlockCopy(image.Pixels, 0, data, 0, w * h * 4);
        int src = 0, dst = w * h * 4;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                for (int x = 0; x < nw; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int dy = 0; dy < 2; dy++)
                    {
                        int sy = Math.Min(h - 1, y * 2 + dy);
                        for (int dx = 0; dx < 2; dx++)
                        {
                            int sx = Math.Min(w - 1, x * 2 + dx);
                            int i = src + (sy * w + sx) * 4;
                            float pa = data[i + 3];
                            r += data[i] * pa; g += data[i + 1] * pa; b += data[i + 2] * pa; a += pa;
                        }
                    }
                    int o = dst + (y * nw + x) * 4;
                    if (a > 0f)
                    {
                        data[o] = (byte)(r / a + 0.5f);
                        data[o + 1] = (byte)(g / a + 0.5f);
                        data[o + 2] = (byte)(b / a + 0.5f);
                    }
                    data[o + 3] = (byte)(a / 4f + 0.5f);
                }
            }
            src = dst;
            dst += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return data;
    }
}
