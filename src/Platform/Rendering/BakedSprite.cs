namespace Brakmoor.Platform.Rendering;

/// <summary>
/// A sprite painted and ready to upload: its picture and its white silhouette, each with the
/// halved copies down to one pixel. Made on any thread; only the upload needs the window.
/// </summary>
public sealed class BakedSprite
{
    private BakedSprite(Sprite sprite, int width, int height, int levels, byte[] pixels, byte[] silhouette)
    {
        Sprite = sprite;
        Width = width;
        Height = height;
        Levels = levels;
        Pixels = pixels;
        Silhouette = silhouette;
    }

    public Sprite Sprite { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Number of mip levels in <see cref="Pixels"/> and <see cref="Silhouette"/>.</summary>
    public int Levels { get; }

    /// <summary>RGBA mip chain of the picture, the full size first.</summary>
    public byte[] Pixels { get; }

    /// <summary>RGBA mip chain of the white silhouette used for fog and flashes.</summary>
    public byte[] Silhouette { get; }

    /// <summary>Paints a sprite's recipe; null for a sprite without one.</summary>
    public static BakedSprite? Bake(Sprite sprite, IGlyphRasterizer? glyphs = null)
    {
        if (sprite.Recipe is null) return null;
        var image = SpritePainter.Paint(sprite.Recipe, glyphs);
        var pixels = MipChain.Build(image, out int levels, out var silhouette);
        return new BakedSprite(sprite, image.Width, image.Height, levels, pixels, silhouette);
    }

    /// <summary>Whether painting needs the window's font (text shapes), so cannot leave the main thread.</summary>
    public static bool NeedsGlyphs(SpriteRecipe recipe)
    {
        foreach (var s in recipe.Shapes)
            if (s.Type == "text") return true;
        return false;
    }
}
