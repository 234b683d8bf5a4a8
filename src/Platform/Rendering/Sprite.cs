using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// A named picture with a size in pixels and a pivot (0..1 from the bottom left). Headless it is
/// only these numbers; the window backend paints it into an atlas page once at start, or with its chapter.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pivot as a fraction of the size, measured from the bottom left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels (left, bottom, right, top) for stretched panels.</summary>
    public Vector4 Border { get; init; }

    /// <summary>The recipe it is painted from, if any.</summary>
    public SpriteRecipe? Recipe { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>
    /// Art of a chapter that is not in play (see <see cref="ChapterArt"/>): it has no page and is not
    /// drawn at all, rather than drawn as a block of its tint.
    /// </summary>
    public bool WaitsForChapter { get; set; }

    /// <summary>The atlas page it was painted into; -1 when not painted.</summary>
    public int AtlasPage { get; set; } = -1;

    /// <summary>Its rectangle on the page: left, top, right, bottom in texture coordinates.</summary>
    public Vector4 AtlasUV { get; set; }

    /// <summary>
    /// The part of the picture the page holds (its clear margins cut): left, top, right, bottom as
    /// fractions of the picture from its top left. What lies outside is clear and is not drawn.
    /// </summary>
    public Vector4 AtlasCrop { get; set; } = new(0f, 0f, 1f, 1f);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
