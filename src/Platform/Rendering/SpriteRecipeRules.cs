using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// The rule of an art recipe file: every sprite named and sized, every shape of a known type with the
/// numbers its type draws from, and every number in a range a painter can use (no zero or negative
/// pixels per unit, no negative widths, no radii or positions far beyond any texture).
/// </summary>
public static class SpriteRecipeRules
{
    public const int MaxSide = 4096;
    private const double Far = 4 * MaxSide;

    /// <summary>The sizes a sprite may be drawn at, as a share of its recipe's.</summary>
    public const float MinDrawScale = 0.25f, MaxDrawScale = 4f;

    private static readonly string[] ShapeTypes = ["rect", "roundRect", "circle", "ellipse", "polygon", "text"];

    /// <summary>The numbers each shape type is drawn from.</summary>
    private static readonly Dictionary<string, string[]> Needs = new(StringComparer.Ordinal)
    {
        ["rect"] = ["x", "y", "w", "h"],
        ["roundRect"] = ["x", "y", "w", "h", "radius"],
        ["circle"] = ["cx", "cy", "r"],
        ["ellipse"] = ["cx", "cy", "rx", "ry"],
        ["polygon"] = ["points"],
        ["text"] = ["text"],
    };

    public static ContentRule File { get; } = ContentRule.Object()
        .Optional("drawScale", DrawScale())
        .Field("sprites", ContentRule.List(Sprite(), minCount: 1).Unique("name", "the sprite name"));

    private static ContentRule Sprite() => ContentRule.Object()
        .Field("name", ContentRule.Text())
        .Field("width", ContentRule.Int(1, MaxSide))
        .Field("height", ContentRule.Int(1, MaxSide))
        .Optional("pivot", ContentRule.List(ContentRule.Number(-1, 2), 2, 2))
        .Optional("pixelsPerUnit", ContentRule.Number(1, 10_000))
        .Optional("border", ContentRule.List(ContentRule.Number(0, MaxSide), 4, 4))
        .Optional("drawScale", DrawScale())
        // A recipe without a shape paints an empty sprite: whatever it stands for would never show.
        .Field("shapes", ContentRule.List(Shape(), minCount: 1));

    private static ContentRule Shape() => ContentRule.Object()
        .Field("type", ContentRule.Name(ShapeTypes))
        .Optional("x", Position()).Optional("y", Position())
        .Optional("w", Length()).Optional("h", Length())
        .Optional("radius", Length())
        .Optional("cx", Position()).Optional("cy", Position())
        .Optional("r", Length()).Optional("rx", Length()).Optional("ry", Length())
        .Optional("points", ContentRule.List(Position(), minCount: 6).Where(static p => p.GetArrayLength() % 2 == 0 ? null : "holds an odd count of numbers; give x, y pairs"))
        .Optional("fill", ContentRule.Colour())
        .Optional("gradientTo", ContentRule.Colour())
        .Optional("gradientAngle", ContentRule.Number(-360, 360))
        .Optional("outline", ContentRule.Colour())
        .Optional("outlineWidth", ContentRule.Number(0, 256))
        .Optional("text", ContentRule.Text())
        .Optional("size", ContentRule.Number(1, 1024))
        .Where(NeedsOfType);

    private static ContentRule DrawScale() => ContentRule.Number(MinDrawScale, MaxDrawScale);

    private static ContentRule Position() => ContentRule.Number(-Far, Far);

    private static ContentRule Length() => ContentRule.Number(0, Far);

    private static string? NeedsOfType(JsonElement shape)
    {
        // The type is one of the known ones here (its rule passed): found by its bytes, as every shape has one.
        var written = shape.GetProperty("type");
        string? type = null;
        foreach (var known in ShapeTypes)
            if (written.ValueEquals(known)) type = known;
        type ??= written.GetString()!;
        foreach (var need in Needs[type])
            if (!shape.TryGetProperty(need, out _)) return $"a {type} needs '{need}'";
        return null;
    }
}
