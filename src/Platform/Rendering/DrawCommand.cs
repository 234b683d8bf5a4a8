using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// One thing to draw, in screen pixels from the top left. Corners go top left, bottom left,
/// bottom right, top right of the source picture; texture coordinates run from the top left.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    /// <summary>The picture, or null for a plain colour.</summary>
    public Sprite? Sprite;
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Color Color;
    /// <summary>Fog drawn over the picture's shape; its alpha is the amount.</summary>
    public Color Fog;
    /// <summary>Hit flash drawn over the fog; its alpha is the amount.</summary>
    public Color Flash;
    public int Codepoint;
    public float Size;
    /// <summary>A glyph's turn about its top left, degrees clockwise on screen.</summary>
    public float Rotation;
    /// <summary>For a glyph, 0 for the letter itself; above 0, the letter's rim this share of its size wide (see <see cref="GlyphRim"/>).</summary>
    public float Outline;
}
