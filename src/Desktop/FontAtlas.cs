using Brakmoor.Platform.Rendering;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>
/// The font's glyphs rasterised and packed into a sheet, made ready for the sprite atlas with its
/// mipmaps, all on the CPU, so it can be made on another core before the window opens.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>Space kept around each glyph in the atlas, as raylib's own loader does.</summary>
    public const int Padding = 4;

    private FontAtlas(string path, int size, GlyphInfo* glyphs, Rectangle* recs, int count, AtlasCell sheet)
    {
        Path = path;
        Size = size;
        Glyphs = glyphs;
        Recs = recs;
        GlyphCount = count;
        Sheet = sheet;
    }

    public string Path { get; }
    public int Size { get; }
    public GlyphInfo* Glyphs { get; }
    public Rectangle* Recs { get; }
    public int GlyphCount { get; }

    /// <summary>The glyph sheet as an atlas cell; the glyph rectangles are measured from its picture's top left.</summary>
    public AtlasCell Sheet { get; }

    /// <summary>Reads and rasterises a TTF file; null when it cannot be read or holds no glyphs.</summary>
    public static FontAtlas? Build(string path, int size, int[] codepoints)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        // Text painted into sprites draws from the glyph images: cut them from the atlas as raylib does.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        // The sheet is square with room to spare: only the rows the glyphs reach go to the atlas.
        int used = 1;
        for (int i = 0; i < codepoints.Length; i++) used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
        used = Math.Min(used, atlas.Height);
        var sheet = AtlasCell.FromGlyphSheet(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * used * 2), atlas.Width, used);
        var result = new FontAtlas(path, size, glyphs, recs, codepoints.Length, sheet);
        Raylib.UnloadImage(atlas);
        return result;
    }

    /// <summary>
    /// The font of it, whose glyphs are drawn from the sprite atlas. It has no texture of its own;
    /// raylib's 1x1 white one stands in, since raylib measures no text of a font without one.
    /// </summary>
    public Font ToFont() => new()
    {
        BaseSize = Size, GlyphCount = GlyphCount, GlyphPadding = Padding, Recs = Recs, Glyphs = Glyphs,
        Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };
}
