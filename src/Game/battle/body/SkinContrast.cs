using Brakmoor.Platform;

namespace Brakmoor.Battle;

/// <summary>
/// Whether two colours read apart at a glance: their distance in the CIE Lab space (1976), where
/// about 2 is the least a trained eye sees and 25 is plainly another colour.
/// </summary>
public static class SkinContrast
{
    public const float Apart = 25f;

    public static float Distance(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The colour with its hue turned half way round the wheel, its lightness kept: never mistaken for the first.</summary>
    public static Color Opposite(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        // Grey has no hue to turn; a tinted grey of the same lightness stands apart from it.
        if (max - min < 0.05f) return new Color(c.R * 0.7f, c.G * 0.85f, Mathf.Clamp01(c.B * 1.3f + 0.1f), c.A);
        return new Color(max + min - c.R, max + min - c.G, max + min - c.B, c.A);
    }

    private static (float L, float A, float B) Lab(Color c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
}
