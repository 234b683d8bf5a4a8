using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>Paints every sprite of the library into textures once at start, with a white silhouette for fog and flashes.</summary>
internal sealed class RaylibArt : IDisposable
{
    private readonly List<Texture2D> textures = new();

    public int PaintAll(IGlyphRasterizer? glyphs)
    {
        var todo = new List<Sprite>();
        foreach (var sprite in SpriteLibrary.All)
            if (sprite.Recipe is not null && sprite.Texture == 0) todo.Add(sprite);
        var images = new PaintedImage[todo.Count];
        // Shapes paint on every core; text needs the window's font, which lives on this thread.
        Parallel.For(0, todo.Count, i =>
        {
            if (!HasText(todo[i].Recipe!)) images[i] = SpritePainter.Paint(todo[i].Recipe!);
        });
        for (int i = 0; i < todo.Count; i++)
        {
            images[i] ??= SpritePainter.Paint(todo[i].Recipe!, glyphs);
            todo[i].Texture = Upload(images[i]);
            todo[i].Silhouette = Upload(images[i].ToSilhouette());
        }
        return todo.Count;
    }

    private static bool HasText(SpriteRecipe recipe)
    {
        foreach (var s in recipe.Shapes)
            if (s.Type == "text") return true;
        return false;
    }

    private unsafe uint Upload(PaintedImage painted)
    {
        // Sprites are mostly drawn smaller than painted: mipmaps keep their edges clean.
        var mips = MipChain.Build(painted, out int levels);
        fixed (byte* data = mips)
        {
            var image = new Image
            {
                Data = data,
                Width = painted.Width,
                Height = painted.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0)
            {
                Log.Error($"[Sprites] Could not make a texture of {painted.Width}x{painted.Height}.");
                return 0;
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            textures.Add(texture);
            return texture.Id;
        }
    }

    public void Dispose()
    {
        foreach (var t in textures) Raylib.UnloadTexture(t);
        textures.Clear();
        foreach (var s in SpriteLibrary.All) s.Texture = s.Silhouette = 0;
    }
}
