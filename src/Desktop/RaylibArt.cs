using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>
/// Paints the sprites of the library at start and packs them, with the font's glyphs, into atlas
/// pages: all but the chapters' own art (see <see cref="ChapterArt"/>), whose pages come and go with
/// the chapter in play. Shapes are painted on every core while the content loads and the window
/// opens; text (the window's font) and the packing, once the chapters have named their art, run while
/// the scene is built, and only the upload waits for the window's thread. Once the pages are on the
/// GPU, no CPU copy of them is kept.
/// </summary>
internal sealed class RaylibArt : IDisposable
{
    private readonly List<Texture2D> textures = new();
    private readonly List<Texture2D> chapterTextures = new();
    private readonly List<Texture2D> roomTextures = new();
    private SpriteAtlas? chapterPages;
    private SpriteAtlas? roomPages;
    private readonly HashSet<Sprite> started = new();
    private readonly List<Task<BakeResult[]>> batches = new();

    private readonly record struct BakeResult(Sprite Sprite, BakedSprite? Baked, string? Fault);

    private readonly record struct Packed(SpriteAtlas Atlas, List<(Sprite, AtlasCell)> Cells, List<string> Faults, RimSheet[] Rims, long RimArea);

    private Task<Packed>? packing;

    /// <summary>
    /// The largest canvas scale the window is drawn at (1 unless told), which the sprites are painted
    /// for: set before painting begins.
    /// </summary>
    public float CanvasScale { get; set; } = 1f;

    /// <summary>The pages of the last <see cref="PaintAll"/>, their pixels released.</summary>
    public SpriteAtlas? Atlas { get; private set; }

    /// <summary>The letters' rims baked beside the glyphs on the atlas, in the order of its <see cref="SpriteAtlas.RimOrigins"/>.</summary>
    public RimSheet[] Rims { get; private set; } = [];

    /// <summary>
    /// Starts painting, off this thread, the sprites registered so far that need no font and are
    /// painted at start. The painting does not wait for the chapters to name their own art (their reading
    /// grows with them): a sprite is left out once they have, and one painted before is dropped at the packing.
    /// </summary>
    public void BeginPainting() => PaintShapes();

    private void PaintShapes()
    {
        var todo = new List<Sprite>();
        foreach (var sprite in SpriteLibrary.All)
            if (PaintedAtStart(sprite) && !BakedSprite.NeedsGlyphs(sprite.Recipe!) && started.Add(sprite))
                todo.Add(sprite);
        if (todo.Count == 0) return;
        batches.Add(Task.Run(() =>
        {
            var results = new BakeResult[todo.Count];
            float scale = CanvasScale;
            Parallel.For(0, todo.Count, i => results[i] = ChapterArt.PaintsWithChapter(todo[i]) ? default : TryBake(todo[i], null, scale));
            return results;
        }));
    }

    /// <summary>Paints what is left, packs it all with the font's glyphs and uploads the pages, at once.</summary>
    public int PaintAll(RaylibFont? font)
    {
        BeginPacking(font);
        return FinishPacking(font);
    }

    /// <summary>
    /// Paints the sprites not yet started (text too, from the font's glyph pictures) and packs every
    /// sprite into pages on another core, so the scene can be built meanwhile. Only the list of
    /// what to paint is taken here, from the library as it stands; once the chapters have named their art.
    /// </summary>
    public void BeginPacking(RaylibFont? font)
    {
        PaintShapes();
        var rest = new List<Sprite>();
        foreach (var sprite in SpriteLibrary.All)
            if (PaintedAtStart(sprite) && started.Add(sprite))
                rest.Add(sprite);
        var painting = batches.ToArray();
        batches.Clear();
        var sheet = font?.Sheet;
        float scale = CanvasScale;
        // The rims are baked beside the painting, from the glyph sheet alone.
        var rims = font is not null && sheet is not null ? Task.Run(() => font.BakeRims(sheet)) : Task.FromResult<RimSheet[]>([]);
        packing = Task.Run(() =>
        {
            var cells = new List<(Sprite, AtlasCell)>();
            var faults = new List<string>();
            foreach (var batch in painting)
                foreach (var result in batch.GetAwaiter().GetResult())
                    Take(result, cells, faults);
            foreach (var sprite in rest) Take(TryBake(sprite, font, scale), cells, faults);
            var baked = rims.GetAwaiter().GetResult();
            var rimCells = new AtlasCell[baked.Length];
            long rimArea = 0;
            for (int i = 0; i < baked.Length; i++)
            {
                rimCells[i] = baked[i].Cell!;
                rimArea += (long)rimCells[i].Width * rimCells[i].Height;
                baked[i].ReleaseCell();
            }
            return new Packed(SpriteAtlas.Build(sheet, cells, SpriteAtlas.PageSize, rimCells), cells, faults, baked, rimArea);
        });
    }

    /// <summary>Waits for the packing and uploads its pages; the window's thread, since it needs the GL context.</summary>
    public int FinishPacking(RaylibFont? font)
    {
        if (packing is null) return 0;
        var (atlas, cells, faults, rims, rimArea) = packing.GetAwaiter().GetResult();
        packing = null;
        foreach (var fault in faults) Log.Error(fault);
        foreach (var page in atlas.Pages)
        {
            page.Texture = Upload(page, textures);
            page.ReleasePixels();
        }
        Log.Info($"[Window] Atlas of {atlas.Pages.Count} page(s): {Describe(atlas, font?.Sheet, cells, rimArea)}.");
        font?.ReleaseGlyphImages();
        font?.ReleaseSheet();
        Atlas = atlas;
        Rims = rims;
        return cells.Count;
    }

    private static bool PaintedAtStart(Sprite sprite) => sprite.Recipe is not null && sprite.AtlasPage < 0 && !ChapterArt.PaintsWithChapter(sprite);

    /// <summary>
    /// Uploads a chapter's pages in place of the previous chapter's, whose textures go with the inside's;
    /// the window's thread. The textures of the pages in draw order: the shared ones, then the chapter's.
    /// </summary>
    public uint[] ReplaceChapterPages(SpriteAtlas? chapter)
    {
        Unload(roomTextures);
        Unload(chapterTextures);
        roomPages = null;
        chapterPages = chapter;
        if (chapter is not null)
            foreach (var page in chapter.Pages) UploadAndRelease(page, chapterTextures);
        return PagesInOrder();
    }

    /// <summary>Uploads a building's inside's pages in place of the last inside's; they come after the chapter's.</summary>
    public uint[] ReplaceRoomPages(SpriteAtlas? room)
    {
        Unload(roomTextures);
        roomPages = room;
        if (room is not null)
            foreach (var page in room.Pages) UploadAndRelease(page, roomTextures);
        return PagesInOrder();
    }

    private static void Unload(List<Texture2D> kept)
    {
        foreach (var t in kept) Raylib.UnloadTexture(t);
        kept.Clear();
    }

    private static void UploadAndRelease(AtlasPage page, List<Texture2D> kept)
    {
        page.Texture = Upload(page, kept);
        page.ReleasePixels();
    }

    // A page that could not be made a texture keeps its place (and draws as blocks), so the rest keep their numbers.
    private uint[] PagesInOrder()
    {
        IReadOnlyList<AtlasPage> shared = Atlas?.Pages ?? [], chapter = chapterPages?.Pages ?? [], room = roomPages?.Pages ?? [];
        var all = new uint[shared.Count + chapter.Count + room.Count];
        int n = 0;
        foreach (var list in (IReadOnlyList<AtlasPage>[])[shared, chapter, room])
            foreach (var page in list) all[n++] = page.Texture;
        return all;
    }

    /// <summary>The pages' sizes and how much of them the cells fill.</summary>
    private static string Describe(SpriteAtlas atlas, AtlasCell? sheet, List<(Sprite, AtlasCell)> cells, long rimArea)
    {
        long used = (sheet is null ? 0 : (long)sheet.Width * sheet.Height) + rimArea + 9 * AtlasCell.Align * AtlasCell.Align;
        foreach (var (_, cell) in cells) used += (long)cell.Width * cell.Height;
        long area = 0;
        var sizes = new string[atlas.Pages.Count];
        for (int i = 0; i < sizes.Length; i++)
        {
            sizes[i] = $"{atlas.Pages[i].Width}x{atlas.Pages[i].Height}";
            area += (long)atlas.Pages[i].Width * atlas.Pages[i].Height;
        }
        return $"{string.Join(", ", sizes)}, {100 * used / Math.Max(1, area)}% filled";
    }

    private static void Take(BakeResult result, List<(Sprite, AtlasCell)> cells, List<string> faults)
    {
        // Painted before the chapters named it as theirs: it is painted (and its faults told) with its chapter.
        if (result.Sprite is null || ChapterArt.PaintsWithChapter(result.Sprite)) return;
        if (result.Fault is not null) faults.Add(result.Fault);
        if (result.Baked is { } baked) cells.Add((baked.Sprite, baked.Cell));
    }

    // A fault in one recipe costs that sprite only; it is logged on the window's thread.
    private static BakeResult TryBake(Sprite sprite, IGlyphRasterizer? glyphs, float canvasScale) =>
        new(sprite, BakedSprite.TryBake(sprite, glyphs, canvasScale, out var fault), fault);

    private static unsafe uint Upload(AtlasPage page, List<Texture2D> kept)
    {
        // Sprites are mostly drawn smaller than painted: mipmaps keep their edges clean.
        fixed (byte* data = page.Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = page.Width,
                Height = page.Height,
                Mipmaps = page.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0)
            {
                Log.Error($"[Sprites] Could not make a texture of {page.Width}x{page.Height}.");
                return 0;
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            kept.Add(texture);
            return texture.Id;
        }
    }

    /// <summary>
    /// Waits for the painting and packing still under way on other cores, their results dropped: text is
    /// painted through the font's native glyphs, so none may run on as the font and the window are let go.
    /// </summary>
    public void WaitForWork()
    {
        var work = new List<Task>(batches);
        if (packing is not null) work.Add(packing);
        foreach (var task in work)
        {
            try { task.Wait(); }
            catch (AggregateException) { /* a start being refused has no use for what failed */ }
        }
    }

    public void Dispose()
    {
        WaitForWork();
        foreach (var t in textures) Raylib.UnloadTexture(t);
        textures.Clear();
        Unload(chapterTextures);
        Unload(roomTextures);
        started.Clear();
        Atlas = null;
        foreach (var s in SpriteLibrary.All) s.AtlasPage = -1;
    }
}
