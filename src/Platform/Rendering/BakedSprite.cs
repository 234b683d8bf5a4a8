namespace Brakmoor.Platform.Rendering;

/// <summary>
/// A sprite painted and ready for its atlas page: its cell, with the bordered picture and its
/// halved copies. Made on any thread; only the page upload needs the window.
/// </summary>
public sealed class BakedSprite
{
    private BakedSprite(Sprite sprite, AtlasCell cell)
    {
        Sprite = sprite;
        Cell = cell;
    }

    public Sprite Sprite { get; }
    public AtlasCell Cell { get; }

    /// <summary>
    /// Paints a sprite's recipe for a window drawing the canvas at <paramref name="canvasScale"/>
    /// (see <see cref="PaintScale"/>); null for a sprite without one.
    /// </summary>
    public static BakedSprite? Bake(Sprite sprite, IGlyphRasterizer? glyphs = null, float canvasScale = 1f)
    {
        if (sprite.Recipe is null) return null;
        var image = SpritePainter.Paint(sprite.Recipe, glyphs, PaintScale.Of(sprite.Recipe, canvasScale));
        return new BakedSprite(sprite, AtlasCell.FromImage(image));
    }

    /// <summary>
    /// Paints a sprite as <see cref="Bake"/> does; a fault in its recipe costs that sprite only and is
    /// said in <paramref name="fault"/>, for the caller to log on its own thread.
    /// </summary>
    public static BakedSprite? TryBake(Sprite sprite, IGlyphRasterizer? glyphs, float canvasScale, out string? fault)
    {
        fault = null;
        try { return Bake(sprite, glyphs, canvasScale); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException or InvalidOperationException)
        {
            fault = $"[Sprites] Could not paint {sprite.Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>Whether painting needs the window's font (text shapes), so cannot leave the main thread.</summary>
    public static bool NeedsGlyphs(SpriteRecipe recipe)
    {
        foreach (var s in recipe.Shapes)
            if (s.Type == "text") return true;
        return false;
    }
}
