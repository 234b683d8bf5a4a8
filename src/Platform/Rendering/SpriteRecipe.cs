namespace Brakmoor.Platform.Rendering;

/// <summary>How to paint one sprite: its size, pivot and shapes, drawn in order.</summary>
public sealed class SpriteRecipe
{
    public string Name { get; set; } = "";
    public int Width { get; set; } = 64;
    public int Height { get; set; } = 64;
    /// <summary>Pivot as fractions from the bottom left; the centre when missing.</summary>
    public float[] Pivot { get; set; } = [0.5f, 0.5f];
    public float PixelsPerUnit { get; set; } = 100f;
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public float[] Border { get; set; } = [];
    public List<ShapeRecipe> Shapes { get; set; } = new();

    /// <summary>A copy that shares nothing with this recipe: its shapes can be changed without changing this one.</summary>
    public SpriteRecipe Copy()
    {
        var copy = (SpriteRecipe)MemberwiseClone();
        copy.Pivot = (float[])Pivot.Clone();
        copy.Border = (float[])Border.Clone();
        copy.Shapes = Shapes.ConvertAll(static s => s.Copy());
        return copy;
    }

    /// <summary>
    /// The largest size the sprite is drawn at on the canvas, as a share of its width and height
    /// (1 when missing, or its file's): it is painted for that at the window's scale, so a sprite
    /// drawn enlarged stays sharp and one only drawn small costs fewer pixels.
    /// </summary>
    public float? DrawScale { get; set; }
}
