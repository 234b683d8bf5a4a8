namespace Brakmoor.Platform.Rendering;

/// <summary>
/// A sprite's tint, fog and flash folded into what one quad carries: a colour that multiplies the
/// picture and a colour added to it, so the window draws the picture once, with no overlay. The
/// result is the picture tinted, then blended towards the fog colour by the fog's amount, then
/// towards the flash colour by the flash's amount; its alpha is the picture's times the tint's.
/// </summary>
public readonly struct QuadShade
{
    public QuadShade(Color multiply, float addR, float addG, float addB)
    {
        Multiply = multiply;
        AddR = addR;
        AddG = addG;
        AddB = addB;
    }

    /// <summary>Multiplies the picture's colour and alpha.</summary>
    public Color Multiply { get; }

    /// <summary>Added to the picture's colour after the multiply.</summary>
    public float AddR { get; }
    public float AddG { get; }
    public float AddB { get; }

    public bool HasAdd => AddR != 0f || AddG != 0f || AddB != 0f;

    public static QuadShade Of(Color tint, Color fog, Color flash)
    {
        float f = Mathf.Clamp01(fog.A), g = Mathf.Clamp01(flash.A);
        float keep = (1f - f) * (1f - g);
        var multiply = new Color(tint.R * keep, tint.G * keep, tint.B * keep, tint.A);
        float fogShare = f * (1f - g);
        return new QuadShade(multiply, fog.R * fogShare + flash.R * g, fog.G * fogShare + flash.G * g, fog.B * fogShare + flash.B * g);
    }

    /// <summary>The colour of one picture pixel under this shade (before blending with what is behind).</summary>
    public Color Apply(Color picture) => new(
        picture.R * Multiply.R + AddR, picture.G * Multiply.G + AddG, picture.B * Multiply.B + AddB, picture.A * Multiply.A);
}
