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
}
