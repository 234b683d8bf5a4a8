using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// The dark (or light) rim a label draws under its letters: the letter shifted in eight directions
/// by a share of its size, all in the rim's colour. The window draws a rim of a baked width from one
/// picture per letter (see <see cref="RimSheet"/>), any other as the eight shifted copies.
/// </summary>
public static class GlyphRim
{
    /// <summary>The eight directions a rim's copies are shifted in, unturned on screen.</summary>
    public static readonly Vector2[] Directions =
    [
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    /// <summary>The rim widths the game's labels use, baked once into the atlas; other widths draw as copies.</summary>
    public static readonly float[] BakedWidths = [0.1f, 0.12f, 0.14f];

    /// <summary>Where copy <paramref name="i"/> of a rim command's letter stands: its top left shifted by the width times the size.</summary>
    public static Vector2 CopyAt(in DrawCommand rim, int i) => rim.P0 + Directions[i] * (rim.Outline * rim.Size);

    /// <summary>
    /// Whether the rim of a letter is baked: the printable ASCII letters and the few signs of the
    /// game's own words. A name typed in other letters draws their rims as copies.
    /// </summary>
    public static bool IsBaked(int codepoint) =>
        codepoint is > ' ' and < 127 or 0xD7 or 0x2013 or 0x2014 or 0x2018 or 0x2019 or 0x201C or 0x201D or 0x2022 or 0x2026 or 0x2605 or 0x2606 or 0x2665;
}
