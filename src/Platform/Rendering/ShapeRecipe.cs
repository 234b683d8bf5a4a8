namespace Brakmoor.Platform.Rendering;

/// <summary>
/// One painted shape of a sprite recipe, in the sprite's pixels from the top left.
/// Types: "rect", "roundRect", "circle", "ellipse", "polygon", "text".
/// </summary>
public sealed class ShapeRecipe
{
    public string Type { get; set; } = "rect";
    public float X { get; set; }
    public float Y { get; set; }
    public float W { get; set; }
    public float H { get; set; }
    /// <summary>Corner radius of a rounded rectangle.</summary>
    public float Radius { get; set; }
    public float Cx { get; set; }
    public float Cy { get; set; }
    public float R { get; set; }
    public float Rx { get; set; }
    public float Ry { get; set; }
    /// <summary>Polygon corners as x, y pairs.</summary>
    public float[] Points { get; set; } = [];
    public string? Fill { get; set; }
    /// <summary>Second colour of a linear gradient from <see cref="Fill"/>.</summary>
    public string? GradientTo { get; set; }
    /// <summary>Gradient direction in degrees: 90 runs from the top down, 0 from left to right.</summary>
    public float GradientAngle { get; set; } = 90f;
    public string? Outline { get; set; }
    public float OutlineWidth { get; set; }
    public string? Text { get; set; }
    public float Size { get; set; } = 32f;

    /// <summary>A copy that shares nothing with this shape.</summary>
    public ShapeRecipe Copy()
    {
        var copy = (ShapeRecipe)MemberwiseClone();
        copy.Points = (float[])Points.Clone();
        return copy;
    }

    /// <summary>
    /// The shape as painted on a picture <paramref name="k"/> times the recipe's size each way. A circle
    /// scaled unevenly (its sprite rounded to whole pixels) becomes the ellipse it is.
    /// </summary>
    public ShapeRecipe ScaledBy(System.Numerics.Vector2 k)
    {
        float even = (k.X + k.Y) / 2f;
        var s = Copy();
        for (int i = 0; i + 1 < s.Points.Length; i += 2)
        {
            s.Points[i] *= k.X;
            s.Points[i + 1] *= k.Y;
        }
        if (Type == "circle" && k.X != k.Y)
        {
            s.Type = "ellipse";
            s.Rx = R;
            s.Ry = R;
        }
        s.X *= k.X; s.W *= k.X; s.Cx *= k.X; s.Rx *= k.X;
        s.Y *= k.Y; s.H *= k.Y; s.Cy *= k.Y; s.Ry *= k.Y;
        s.Radius *= even;
        s.R *= even;
        s.OutlineWidth *= even;
        s.Size *= even;
        return s;
    }
}
