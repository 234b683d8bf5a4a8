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
        int painted = 0;
        foreach (var sprite in SpriteLibrary.All)
        {
            if (sprite.Recipe is null || sprite.Texture != 0) continue;
            var image = SpritePainter.Paint(sprite.Recipe, glyphs);
            sprite.Texture = Upload(image);
            sprite.Silhouette = Upload(image.ToSilhouette());
            painted++;
        }
        return painted;
    }

    private unsafe uint Upload(PaintedImage painted)
    {
        fixed (byte* data = painted.Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = painted.Width,
                Height = painted.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0)
            {
                Log.Error($"[Sprites] Could not make a texture of {painted.Width}x{painted.Height}.");
                return 0;
            }
            // Sprites are mostly drawn smaller than painted: mipmaps keep their edges clean.
            Raylib.GenTextureMipmaps(ref texture);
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
