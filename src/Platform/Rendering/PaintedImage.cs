namespace Brakmoor.Platform.Rendering;

/// <summary>RGBA pixels, rows from the top, straight (not premultiplied) alpha.</summary>
public sealed class PaintedImage
{
    public PaintedImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>The same shape in white, for fog and hit flashes drawn over the sprite.</summary>
    public PaintedImage ToSilhouette()
    {
        var s = new PaintedImage(Width, Height);
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            s.Pixels[i] = s.Pixels[i + 1] = s.Pixels[i + 2] = 255;
            s.Pixels[i + 3] = Pixels[i + 3];
        }
        return s;
    }
}
