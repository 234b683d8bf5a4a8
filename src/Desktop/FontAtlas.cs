using Brakmoor.Platform.Rendering;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>
/// The font's glyphs rasterised and packed into an atlas with its mipmaps, all on the CPU, so it
/// can be made on another core before the window opens; the window only uploads it.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>Space kept around each glyph in the atlas, as raylib's own loader does.</summary>
    public const int Padding = 4;

    private FontAtlas(string path, int size, GlyphInfo* glyphs, Rectangle* recs, int count, int width, int height, int levels, byte[] mips)
    {
        Path = path;
        Size = size;
        Glyphs = glyphs;
        Recs = recs;
        GlyphCount = count;
        Width = width;
        Height = height;
        Levels = levels;
        Mips = mips;
    }

    public string Path { get; }
    public int Size { get; }
    public GlyphInfo* Glyphs { get; }
    public Rectangle* Recs { get; }
    public int GlyphCount { get; }
    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }

    /// <summary>Grey and alpha per pixel, the full size first, then each halved copy.</summary>
    public byte[] Mips { get; }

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
        var mips = MipChain.BuildPlain(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, 2, out int levels);
        var result = new FontAtlas(path, size, glyphs, recs, codepoints.Length, atlas.Width, atlas.Height, levels, mips);
        Raylib.UnloadImage(atlas);
        return result;
    }

    /// <summary>Makes the atlas texture and the font of it; the window must be open.</summary>
    public Font Upload()
    {
        Texture2D texture;
        fixed (byte* data = Mips)
        {
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = data, Width = Width, Height = Height, Mipmaps = Levels, Format = PixelFormat.UncompressedGrayAlpha,
            });
        }
        return new Font { BaseSize = Size, GlyphCount = GlyphCount, GlyphPadding = Padding, Texture = texture, Recs = Recs, Glyphs = Glyphs };
    }
}
