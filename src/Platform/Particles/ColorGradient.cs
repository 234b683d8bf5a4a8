/*
 * Sorts its own copy of the keys once, so Evaluate can stop at the first key not before t and
 * blend from the one preceding it; beyond either end the outermost colour holds.
 */
namespace Brakmoor.Platform.Particles;

/// <summary>Colour over a 0–1 span through keys, straight between them.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        // Without keys a single white one stands in, so keys[0] always exists.
        this.keys = keys.Length == 0 ? [(0f, Color.White)] : (((float, Color)[])keys.Clone());
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>From one colour to another.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            // Between keys at 0.2 and 0.6, t = 0.3 blends by 0.1 / 0.4 = 0.25.
            return Color.Lerp(a.Color, b.Color, span > 0f ? (t - a.Time) / span : 1f);
        }
        return keys[^1].Color;
    }
}
