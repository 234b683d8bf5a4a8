using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>
/// The game's font: a TTF found beside the game or among the system's fonts, else raylib's built-in one. Also gives
/// text layout its letter widths and paints the text of art recipes.
/// </summary>
internal sealed unsafe class RaylibFont : IFontMetrics, IGlyphRasterizer, IDisposable
{
    private static readonly string[] Candidates =
    [
        "DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "LiberationSans-Bold.ttf", "LiberationSans-Regular.ttf",
        "NotoSans-Bold.ttf", "NotoSans-Regular.ttf", "Arial Bold.ttf", "arialbd.ttf", "Arial.ttf", "arial.ttf",
    ];

    private const int BaseSize = 64;
    private readonly Dictionary<int, float> advances = new();
    private readonly bool owned;
    private readonly object holdLock = new();
    private string? heldUntil;
    private int painting;

    private RaylibFont(Font font, bool owned, string source, AtlasCell? sheet)
    {
        Font = font;
        this.owned = owned;
        Source = source;
        Sheet = sheet;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            advances[g.Value] = adv / font.BaseSize;
        }
    }

    public Font Font { get; }
    public string Source { get; }

    /// <summary>The glyph sheet for the sprite atlas, until the atlas has it; null for the built-in font.</summary>
    public AtlasCell? Sheet { get; private set; }

    public void ReleaseSheet() => Sheet = null;

    /// <summary>
    /// Frees the glyph pictures that painting text into sprites reads: once the sprites are
    /// painted, text is drawn from the atlas and they are not read again.
    /// </summary>
    public void ReleaseGlyphImages()
    {
        if (!owned) return;
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            Raylib.UnloadImage(Font.Glyphs[i].Image);
            Font.Glyphs[i].Image = default;
        }
    }

    /// <summary>Finds and rasterises the font on another core; <see cref="Load"/> takes it when the window is open.</summary>
    public static Task<(string? Path, FontAtlas? Atlas)> Prepare() => Task.Run(() =>
    {
        var path = FindFontFile();
        return (path, path is null ? null : FontAtlas.Build(path, BaseSize, Codepoints()));
    });

    public static RaylibFont Load(Task<(string? Path, FontAtlas? Atlas)> prepared)
    {
        var (path, atlas) = prepared.GetAwaiter().GetResult();
        if (path is not null)
        {
            if (atlas is not null && atlas.GlyphCount > 0)
            {
                Log.Info($"[Window] Font {path}");
                return new RaylibFont(atlas.ToFont(), true, path, atlas.Sheet);
            }
            Log.Warning($"[Window] Could not load the font {path}; using the built-in font.");
        }
        else Log.Warning("[Window] No system font found (DejaVu Sans, Liberation Sans, Noto Sans, Arial); using the built-in font.");
        return new RaylibFont(Raylib.GetFontDefault(), false, "built-in", null);
    }

    internal static string? FindFontFile()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The player's build carries its font beside it.
        string[] roots = [Path.Combine(AppContext.BaseDirectory, "fonts"), "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"), "/Library/Fonts", "C:\\Windows\\Fonts"];
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var root in roots)
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories))
                    found.TryAdd(Path.GetFileName(file), file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* an unreadable folder holds no font for us */ }
        }
        foreach (var name in Candidates)
            if (found.TryGetValue(name, out var path)) return path;
        return null;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // The letters a player may type in a name: Latin Extended-A and the basic Cyrillic block.
        for (int c = 0x100; c < 0x180; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2606, 0x2665, 0x00D7]);
        return list.ToArray();
    }

    public float Advance(int codepoint, float size)
    {
        if (advances.TryGetValue(codepoint, out var a)) return a * size;
        return advances.TryGetValue('?', out var q) ? q * size : size * 0.5f;
    }

    public float LineHeight(float size) => size * 1.17f;

    /// <summary>
    /// The rims of the letters at each width the labels use, baked from the glyph sheet (see
    /// <see cref="RimSheet"/>); any thread, while the sheet is still held.
    /// </summary>
    public RimSheet[] BakeRims(AtlasCell sheet)
    {
        var glyphs = new (int X, int Y, int W, int H)?[Font.GlyphCount];
        for (int i = 0; i < glyphs.Length; i++)
        {
            if (!GlyphRim.IsBaked(Font.Glyphs[i].Value)) continue;
            // The padding around a glyph is clear: its rim is measured from the glyph's own rectangle.
            var rec = Font.Recs[i];
            glyphs[i] = ((int)rec.X, (int)rec.Y, (int)rec.Width, (int)rec.Height);
        }
        var rims = new RimSheet[GlyphRim.BakedWidths.Length];
        Parallel.For(0, rims.Length, i => rims[i] = RimSheet.Bake(sheet, glyphs, GlyphRim.BakedWidths[i], Font.BaseSize));
        return rims;
    }

    /// <summary>
    /// Holds the first text painted through the font until <paramref name="file"/> exists (or two minutes
    /// pass): a test's way to keep the art's painting running while a refused start ends.
    /// </summary>
    public void HoldTextUntil(string file) => heldUntil = file;

    public byte[]? Rasterize(string text, float size, out int width, out int height)
    {
        Interlocked.Increment(ref painting);
        try
        {
            WaitForHold();
            var image = Raylib.ImageTextEx(Font, text, size, 0f, Raylib_cs.Color.White);
            width = image.Width;
            height = image.Height;
            if (image.Width <= 0 || image.Height <= 0) return null;
            var colors = Raylib.LoadImageColors(image);
            var mask = new byte[width * height];
            for (int i = 0; i < mask.Length; i++) mask[i] = colors[i].A;
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
            return mask;
        }
        finally { Interlocked.Decrement(ref painting); }
    }

    private void WaitForHold()
    {
        if (Volatile.Read(ref heldUntil) is null) return;
        lock (holdLock)
        {
            if (heldUntil is not { } file) return;
            Log.Info($"[Dev] The art's text waits for {file}.");
            var until = DateTime.UtcNow.AddMinutes(2);
            while (!File.Exists(file) && DateTime.UtcNow < until) Thread.Sleep(20);
            Log.Info("[Dev] The art's text is painted on.");
            heldUntil = null;
        }
    }

    public void Dispose()
    {
        // Its glyphs are native memory: text still being painted would read them once freed.
        if (Volatile.Read(ref painting) > 0) Log.Error("[Window] The font is let go while text is still being painted through it.");
        if (!owned) return;
        // The stand-in texture is raylib's own and stays.
        var font = Font;
        font.Texture = default;
        Raylib.UnloadFont(font);
    }
}
