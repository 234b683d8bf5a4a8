using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>
/// Paints every sprite of the library into textures once at start, with a white silhouette for fog
/// and flashes. Shapes are painted on every core while the content loads and the window opens;
/// only text (the window's font) and the upload wait for the window.
/// </summary>
internal sealed class RaylibArt : IDisposable
{
    private readonly List<Texture2D> textures = new();
    private readonly HashSet<Sprite> started = new();
    private readonly List<Task<BakeResult[]>> batches = new();

    private readonly record struct BakeResult(BakedSprite? Baked, string? Fault);

    /// <summary>Starts painting, off this thread, the sprites registered so far that need no font.</summary>
    public void BeginPainting()
    {
        var todo = new List<Sprite>();
        foreach (var sprite in SpriteLibrary.All)
            if (sprite.Recipe is not null && sprite.Texture == 0 && !BakedSprite.NeedsGlyphs(sprite.Recipe) && started.Add(sprite))
                todo.Add(sprite);
        if (todo.Count == 0) return;
        batches.Add(Task.Run(() =>
        {
            var results = new BakeResult[todo.Count];
            Parallel.For(0, todo.Count, i => results[i] = TryBake(todo[i], null));
            return results;
        }));
    }

    /// <summary>Waits for the painting begun earlier, paints the rest here and uploads it all.</summary>
    public int PaintAll(IGlyphRasterizer? glyphs)
    {
        BeginPainting();
        int painted = 0;
        foreach (var batch in batches)
            foreach (var result in batch.GetAwaiter().GetResult())
                if (Upload(result)) painted++;
        batches.Clear();
        foreach (var sprite in SpriteLibrary.All)
            if (sprite.Recipe is not null && sprite.Texture == 0 && started.Add(sprite) && Upload(TryBake(sprite, glyphs)))
                painted++;
        return painted;
    }

    private static BakeResult TryBake(Sprite sprite, IGlyphRasterizer? glyphs)
    {
        // A fault in one recipe costs that sprite only; it is logged on the main thread.
        try { return new BakeResult(BakedSprite.Bake(sprite, glyphs), null); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException or InvalidOperationException)
        {
            return new BakeResult(null, $"[Sprites] Could not paint {sprite.Name}: {e.Message}");
        }
    }

    private bool Upload(BakeResult result)
    {
        if (result.Fault is not null) Log.Error(result.Fault);
        var baked = result.Baked;
        if (baked is null) return false;
        baked.Sprite.Texture = Upload(baked, baked.Pixels);
        baked.Sprite.Silhouette = Upload(baked, baked.Silhouette);
        return true;
    }

    private unsafe uint Upload(BakedSprite baked, byte[] mips)
    {
        // Sprites are mostly drawn smaller than painted: mipmaps keep their edges clean.
        fixed (byte* data = mips)
        {
            var image = new Image
            {
                Data = data,
                Width = baked.Width,
                Height = baked.Height,
                Mipmaps = baked.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0)
            {
                Log.Error($"[Sprites] Could not make a texture of {baked.Width}x{baked.Height}.");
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
        started.Clear();
        foreach (var s in SpriteLibrary.All) s.Texture = s.Silhouette = 0;
    }
}
