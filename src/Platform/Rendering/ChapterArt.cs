namespace Brakmoor.Platform.Rendering;

/// <summary>
/// The art that grows with the chapters: each chapter's scenery and buildings. Like every sprite it is
/// read and checked at start, but it is painted and packed only for the chapter in play, on pages of its
/// own that the next chapter's replace, so the start and the memory do not grow with the chapters.
/// Until its chapter is entered such a sprite waits: it has no page and is not drawn. A building's inside,
/// planned but in no chapter's set, is painted alone when its building is met and waits again when
/// another inside or a chapter is entered. Without a window
/// (<see cref="Pages"/> null) nothing is painted; entering a chapter still lets its sprites be drawn
/// and makes the previous chapter's wait, as the window does.
/// </summary>
public static class ChapterArt
{
    private static volatile HashSet<string>? planned;
    private static List<Sprite> inPlay = new();
    private static Preparation? preparing;
    private static Sprite? roomInPlay;
    private static Preparation? roomPreparing;
    private static int chapterPageCount;

    private sealed record Preparation(string Key, Task<Painted> Work);

    private sealed record Painted(List<Sprite> Sprites, SpriteAtlas? Atlas, List<string> Faults, long Started);

    /// <summary>Where the packed pages go: the window's, set while it is open.</summary>
    public static IChapterPages? Pages { get; set; }

    /// <summary>The key of the art set in play; null before any is entered.</summary>
    public static string? Current { get; private set; }

    /// <summary>The sprites of the set in play.</summary>
    public static IReadOnlyList<Sprite> InPlay => inPlay;

    /// <summary>
    /// Names every sprite a chapter dresses its world with, once the chapters are read (on any thread,
    /// before the art is packed: the painting at start leaves these out).
    /// </summary>
    public static void Plan(IEnumerable<string> names) => planned = new HashSet<string>(names, StringComparer.Ordinal);

    /// <summary>
    /// Whether a sprite is painted with its chapter rather than at start. One with text is painted at
    /// start all the same: the font's glyph pictures it is painted from are let go once the start is done.
    /// </summary>
    public static bool PaintsWithChapter(Sprite sprite) =>
        planned is { } names && sprite.Recipe is { } recipe && names.Contains(sprite.Name) && !BakedSprite.NeedsGlyphs(recipe);

    /// <summary>Once the art and the chapters are read: every chapter's sprite waits until its chapter is entered.</summary>
    public static void SetAside()
    {
        foreach (var sprite in SpriteLibrary.All)
            if (PaintsWithChapter(sprite) && !inPlay.Contains(sprite) && sprite != roomInPlay) sprite.WaitsForChapter = true;
    }

    /// <summary>
    /// Starts painting and packing a set on other cores, so that entering it later waits less (the
    /// chapter the game starts in, while the scene is built). Nothing is drawn from it until it is entered.
    /// </summary>
    public static void Prepare(ArtSet? set)
    {
        if (set is null || Pages is not { } pages || set.Key == Current || preparing?.Key == set.Key) return;
        preparing = new Preparation(set.Key, StartPainting(Resolve(set), pages.CanvasScale));
    }

    // Apart from the callers, whose early returns (a set already in play or on its way) then make no closure.
    private static Task<Painted> StartPainting(List<Sprite> sprites, float scale) => Task.Run(() => Paint(sprites, scale));

    private static Task<Painted> StartPainting(Sprite room, float scale) => Task.Run(() => Paint([room], scale));

    /// <summary>
    /// Makes a set the one in play, before the frame that shows it is drawn: its sprites are painted and
    /// packed (unless prepared), their pages replace the previous set's, and the previous set's
    /// sprites wait again. Entering the set in play does nothing.
    /// </summary>
    public static void Enter(ArtSet? set)
    {
        if (set is null || set.Key == Current) return;
        var pages = Pages;
        var prepared = preparing;
        preparing = null;
        Painted? painted = null;
        if (pages is not null)
            painted = prepared?.Key == set.Key ? prepared.Work.GetAwaiter().GetResult() : Paint(Resolve(set), pages.CanvasScale);
        foreach (var sprite in inPlay) Wait(sprite);
        // The chapter's pages replace the room's with its own.
        LeaveRoom();
        roomPreparing = null;
        var next = painted?.Sprites ?? Resolve(set);
        foreach (var sprite in next) sprite.WaitsForChapter = false;
        if (pages is not null && painted is not null)
        {
            foreach (var fault in painted.Faults) Log.Error(fault);
            painted.Atlas?.Place(pages.SharedPageCount);
            pages.Replace(painted.Atlas);
            chapterPageCount = painted.Atlas?.Pages.Count ?? 0;
            var took = System.Diagnostics.Stopwatch.GetElapsedTime(painted.Started);
            Log.Info($"[Sprites] The art of {set.Key}: {next.Count} sprites on {painted.Atlas?.Pages.Count ?? 0} page(s), {took.TotalMilliseconds:0} ms after its painting began.");
        }
        inPlay = next;
        Current = set.Key;
    }

    /// <summary>
    /// Starts painting a building's inside on other cores when the building is placed on the road, so that
    /// entering it waits for nothing. Nothing is drawn from it until it is entered.
    /// </summary>
    public static void PrepareRoom(string name)
    {
        if (Pages is not { } pages || RoomOf(name) is not { } room || room == roomInPlay || roomPreparing?.Key == name) return;
        roomPreparing = new Preparation(name, StartPainting(room, pages.CanvasScale));
    }

    /// <summary>
    /// Makes a building's inside drawable, before the frame that shows it: painted (unless prepared) on a
    /// page of its own after the chapter's, in place of the last inside's, which waits again.
    /// </summary>
    public static void EnterRoom(string name)
    {
        if (RoomOf(name) is not { } room || room == roomInPlay) return;
        var pages = Pages;
        var prepared = roomPreparing;
        roomPreparing = null;
        Painted? painted = null;
        if (pages is not null)
            painted = prepared?.Key == name ? prepared.Work.GetAwaiter().GetResult() : Paint([room], pages.CanvasScale);
        LeaveRoom();
        room.WaitsForChapter = false;
        roomInPlay = room;
        if (pages is null || painted is null) return;
        foreach (var fault in painted.Faults) Log.Error(fault);
        painted.Atlas?.Place(pages.SharedPageCount + chapterPageCount);
        pages.ReplaceRoom(painted.Atlas);
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(painted.Started);
        Log.Info($"[Sprites] The inside {name}: {took.TotalMilliseconds:0} ms after its painting began.");
    }

    /// <summary>A planned sprite that no set names: a building's inside.</summary>
    private static Sprite? RoomOf(string name) => SpriteLibrary.Find(name) is { } sprite && PaintsWithChapter(sprite) ? sprite : null;

    private static void LeaveRoom()
    {
        if (roomInPlay is { } room) Wait(room);
        roomInPlay = null;
    }

    private static void Wait(Sprite sprite)
    {
        sprite.WaitsForChapter = true;
        sprite.AtlasPage = -1;
    }

    /// <summary>The sprites of a set that are painted with it, each once, in the set's order.</summary>
    private static List<Sprite> Resolve(ArtSet set)
    {
        var sprites = new List<Sprite>(set.Names.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in set.Names)
            if (seen.Add(name) && SpriteLibrary.Find(name) is { } sprite && PaintsWithChapter(sprite)) sprites.Add(sprite);
        return sprites;
    }

    /// <summary>Paints the sprites on every core and packs them; on any thread, since no sprite is told its place.</summary>
    private static Painted Paint(List<Sprite> sprites, float canvasScale)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var baked = new BakedSprite?[sprites.Count];
        var faults = new string?[sprites.Count];
        Parallel.For(0, sprites.Count, i => baked[i] = BakedSprite.TryBake(sprites[i], null, canvasScale, out faults[i]));
        var cells = new List<(Sprite, AtlasCell)>(sprites.Count);
        var found = new List<string>();
        for (int i = 0; i < sprites.Count; i++)
        {
            if (faults[i] is { } fault) found.Add(fault);
            if (baked[i] is { } b) cells.Add((b.Sprite, b.Cell));
        }
        return new Painted(sprites, cells.Count == 0 ? null : SpriteAtlas.Pack(null, cells), found, started);
    }

    /// <summary>The library was emptied (the art read again): no set is in play, and nothing prepared is kept.</summary>
    internal static void Forget()
    {
        inPlay = new();
        Current = null;
        preparing = null;
        roomInPlay = null;
        roomPreparing = null;
        chapterPageCount = 0;
    }

    /// <summary>Back to a start with nothing named (between tests).</summary>
    public static void Reset()
    {
        Forget();
        planned = null;
        Pages = null;
    }
}
