using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Services;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>
/// The game's frame loop driven by a raylib window: input in, one host frame, the draw list out,
/// into the letterboxed 1080 x 1920 canvas.
/// </summary>
public sealed class DesktopHost : GameHost, IChapterPages
{
    public const int CanvasWidth = 1080;
    public const int CanvasHeight = 1920;

    private readonly RaylibDrawer drawer = new();
    private readonly RaylibArt art;
    private RaylibFont? font;
    private Task<(string? Path, FontAtlas? Atlas)>? fontPrepared;
    private Task<(byte[] Chain, int Levels)>? launchSheet;
    private SpriteShader? shader;
    private bool focused = true;
    private bool windowOpen;
    private bool firstShown;

    public override bool HasWindow => windowOpen;

    public DesktopHost() : this(new RaylibArt()) { }

    /// <summary>A host that uploads what <paramref name="art"/> painted, which may begin before the host is made.</summary>
    internal DesktopHost(RaylibArt art) => this.art = art;

    /// <summary>What draws the frames, for a benchmark that draws a captured list through it.</summary>
    internal RaylibDrawer Drawer => drawer;

    internal RaylibFont? Font => font;

    /// <summary>Where the window's size is remembered between runs (the data folder); none when null.</summary>
    public string? SizeFolder { get; init; }

    /// <summary>A file the art's text waits for before it is painted (a test's hold on the painting), when set.</summary>
    public string? HoldTextUntil { get; init; }

    private (int Width, int Height) opened;
    private (int Width, int Height)? chosen;

    /// <summary>Starts reading the font on another core, so that it is ready when the window opens.</summary>
    public void BeginLoadingFont() => fontPrepared ??= RaylibFont.Prepare();

    /// <summary>Opens the window; false, with a log line, when none can be opened (no display).
    /// Escape, F12 and high-DPI scaling are left to the game, not raylib. A window opened unshown
    /// waits for <see cref="ShowWindow"/>, so it can open while the content is still being read.</summary>
    public bool OpenWindow(string title, bool show = true)
    {
        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            Log.Error($"[Window] No window could be opened: {reason}.");
            return false;
        }
        var workArea = DisplayProbe.WorkArea();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until it has its size and place, so it never shows hanging off the screen.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowSizing.DefaultWidth, WindowSizing.DefaultHeight, title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            Log.Error("[Window] No window could be opened: is there a display (DISPLAY) to open it on?");
            return false;
        }
        Raylib.SetWindowMinSize(WindowSizing.MinWidth, WindowSizing.MinHeight);
        PlaceWindow(workArea);
        if (show) ShowWindow();
        // Escape is the game's back key, never "close the window".
        Raylib.SetExitKey(KeyboardKey.Null);
        // A text field pastes from the system clipboard, read only when it asks.
        Clipboard.Use(static () => Raylib.GetClipboardText_(), static text => Raylib.SetClipboardText(text));
        Rlgl.DisableBackfaceCulling();
        windowOpen = true;
        Screen.SetSize(CanvasWidth, CanvasHeight);
        BeginLoadingFont();
        font = RaylibFont.Load(fontPrepared!);
        if (HoldTextUntil is not null) font.HoldTextUntil(HoldTextUntil);
        // The prepared sheet lives on in the font until the atlas takes it.
        fontPrepared = null;
        drawer.SetFont(font.Font);
        Platform.UI.FontMetrics.Current = font;
        if (font.Sheet is { } sheet)
        {
            // A texture is drawn from a whole chain of levels: the sheet's own clean ones stop short of it.
            launchSheet = Task.Run(() => (MipChain.BuildPlain(sheet.Mips.AsSpan(0, sheet.Width * sheet.Height * 4), sheet.Width, sheet.Height, 4, out int levels), levels));
        }
        buttonWatch = X11ButtonWatch.Open();
        ChapterArt.Pages = this;
        return true;
    }

    /// <summary>
    /// Compiles the sprite shader and draws one empty frame into the unshown window, so the driver
    /// prepares its drawing (and the drawer's code its first calls) while the content is still read,
    /// not when the first frame waits for it.
    /// </summary>
    public void PrepareDrawing()
    {
        shader ??= SpriteShader.Load();
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasWidth, CanvasHeight);
        Raylib.BeginDrawing();
        drawer.Draw(new DrawList(), in box);
        Raylib.EndDrawing();
    }

    /// <summary>Shows the window, with <paramref name="first"/> in it at once when given.</summary>
    public void ShowWindow(Platform.UI.LaunchPicture? first = null)
    {
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (first is not null && font is not null) DrawLaunch(first, font);
    }

    /// <summary>
    /// Draws the picture as the window's first frame, its letters from the font's own glyph sheet: the
    /// sheet reaches the atlas only with the sprites, a few hundred milliseconds on, and until a frame is
    /// drawn the window shows whatever the screen held.
    /// </summary>
    private unsafe void DrawLaunch(Platform.UI.LaunchPicture picture, RaylibFont loaded)
    {
        var sheet = loaded.Sheet;
        var texture = default(Texture2D);
        if (sheet is not null)
        {
            var (chain, levels) = launchSheet!.GetAwaiter().GetResult();
            launchSheet = null;
            fixed (byte* data = chain)
            {
                var image = new Image { Data = data, Width = sheet.Width, Height = sheet.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            drawer.SetGlyphSheet(texture.Id, sheet.Width, sheet.Height, new System.Numerics.Vector2(AtlasCell.Border));
        }
        var list = new DrawList();
        picture.Draw(list, loaded);
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasWidth, CanvasHeight);
        Raylib.BeginDrawing();
        drawer.Draw(list, in box);
        Raylib.EndDrawing();
        LogStartupTime("the loading screen's backdrop and title");
        // The atlas brings the glyphs for every frame after this one.
        drawer.SetFont(loaded.Font);
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
    }

    /// <summary>Sizes the window for the monitor it opened on and centres it in the space free of panels.</summary>
    private void PlaceWindow(ScreenArea? workArea)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(monitor);
        var screen = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screen.IsEmpty) screen = new ScreenArea(0, 0, WindowSizing.DefaultWidth, WindowSizing.DefaultHeight);
        var space = WindowSizing.Available(screen, workArea);
        var remembered = SizeFolder is null ? null : WindowSizing.Load(SizeFolder);
        opened = WindowSizing.Choose(space, remembered);
        Raylib.SetWindowSize(opened.Width, opened.Height);
        var (x, y) = WindowSizing.Centre(space, opened.Width, opened.Height);
        Raylib.SetWindowPosition(x, y);
        Log.Info($"[Window] {opened.Width}x{opened.Height} at {x},{y} in a free screen area of {space.Width}x{space.Height} at {space.X},{space.Y}{(remembered is null ? "" : " (the size chosen last time)")}.");
    }

    /// <summary>A size the player gives the window by hand is the one it opens at next time.</summary>
    private void WatchSize()
    {
        if (!Raylib.IsWindowResized() || Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)
            || Raylib.IsWindowState(ConfigFlags.MaximizedWindow)) return;
        var now = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        chosen = now == opened ? null : now;
    }

    /// <summary>
    /// Paints the sprites for the largest window the screen can hold, so that no size the player
    /// gives the window (full screen included, on any monitor of the screen) draws them softer than
    /// they were painted. Without a screen to ask they are painted at their recipes' full size.
    /// Before the painting begins (and the window opens: the display is asked on this thread).
    /// </summary>
    internal static void PaintForScreen(RaylibArt art)
    {
        if (DisplayProbe.ScreenSize() is not { } screen) return;
        art.CanvasScale = PaintScale.ForScreen(screen.Width, screen.Height, CanvasWidth, CanvasHeight);
        Log.Info($"[Window] Sprites painted for a canvas scale of {art.CanvasScale:0.###} (a screen of {screen.Width}x{screen.Height}).");
    }

    /// <summary>Paints the rest of the library's sprites and uploads them with the glyphs as atlas pages (after the window opens).</summary>
    public void PaintSprites()
    {
        BeginPackingSprites();
        FinishSprites();
    }

    /// <summary>Paints the rest of the sprites and packs the pages on another core (after the window opens), while the scene is built.</summary>
    public void BeginPackingSprites()
    {
        packingClock = System.Diagnostics.Stopwatch.StartNew();
        art.BeginPacking(font);
    }

    /// <summary>Uploads the packed pages and draws from them from now on.</summary>
    public void FinishSprites()
    {
        bool glyphsOnAtlas = font?.Sheet is not null;
        int n = art.FinishPacking(font);
        shader ??= SpriteShader.Load();
        if (art.Atlas is not null) drawer.SetAtlas(art.Atlas, glyphsOnAtlas, shader, art.Rims);
        Log.Info($"[Window] Painted {n} sprites ({packingClock?.ElapsedMilliseconds ?? 0} ms after the painting of the rest began).");
    }

    private System.Diagnostics.Stopwatch? packingClock;

    float IChapterPages.CanvasScale => art.CanvasScale;

    int IChapterPages.SharedPageCount => art.Atlas?.Pages.Count ?? 0;

    private SpriteAtlas? chapterPages;
    private bool chapterPagesWaiting;

    // The game may enter a chapter off the window's thread (while the scene is built): the upload waits for the next draw.
    void IChapterPages.Replace(SpriteAtlas? pages)
    {
        chapterPages = pages;
        chapterPagesWaiting = true;
        roomPages = null;
        roomPagesWaiting = false;
    }

    private SpriteAtlas? roomPages;
    private bool roomPagesWaiting;

    void IChapterPages.ReplaceRoom(SpriteAtlas? pages)
    {
        roomPages = pages;
        roomPagesWaiting = true;
    }

    protected override void OnFrameDone() => UploadChapterPages();

    /// <summary>Puts the chapter's and the inside's pages the game asked for on the GPU, at the end of the frame that asked, before it is drawn.</summary>
    private void UploadChapterPages()
    {
        if (chapterPagesWaiting)
        {
            chapterPagesWaiting = false;
            drawer.SetPages(art.ReplaceChapterPages(chapterPages));
            chapterPages = null;
        }
        if (roomPagesWaiting)
        {
            roomPagesWaiting = false;
            drawer.SetPages(art.ReplaceRoomPages(roomPages));
            roomPages = null;
        }
    }

    /// <summary>
    /// Once start-up is done: the painting's garbage is collected and the heap compacted, once,
    /// after the first frame has shown (the collection takes tens of milliseconds), since steady
    /// frames allocate nothing and would never collect it.
    /// </summary>
    private static void SettleMemory()
    {
        EndHeldCollections();
        Collect();
    }

    /// <summary>Frames after which the warm-up's leftovers are let go (two seconds at 60 frames a second).</summary>
    private const int WarmFrames = 120;

    /// <summary>
    /// The first frames leave garbage of their own that steady frames never collect: the driver's
    /// shader variants compiled at first draw, code compiled at first call, pools and layouts filled
    /// once. One more compacting collection and trim, once, return it (about 4 MB); it takes a frame's time.
    /// </summary>
    private void SettleWarmMemory()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect();
        settledLine.Write($"[Window] The first frames' memory was let go ({System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms).");
        Log.Info(settledLine.Span);
    }

    // Its line is written into kept letters, made with the host: it falls among the frames the developer's statistics measure.
    private readonly LineBuffer settledLine = new(96);

    private static void Collect()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeMemory.ReturnFreed();
    }

    /// <summary>What start-up may allocate before the first frame without a collection.</summary>
    private const long StartUpAllocation = 240L << 20;

    /// <summary>
    /// Start-up makes its garbage in one burst (the art painted on every core, the content, the scene).
    /// Collections inside it would stop every core for garbage that <see cref="SettleMemory"/> collects
    /// at once anyway, so none runs until then unless start-up allocates more than it should.
    /// </summary>
    public static void HoldCollections()
    {
        try { GC.TryStartNoGCRegion(StartUpAllocation); }
        catch (ArgumentOutOfRangeException) { }
    }

    private static void EndHeldCollections()
    {
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
        // Ends by itself, with a collection, when start-up allocates more than it said.
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Runs until the window is closed, or for a number of frames and then writes a screenshot.</summary>
    public int Run(string? screenshotFile, int frames)
    {
        // Vsync paces the frames on a real screen; a display without it (Xvfb) would otherwise spin.
        // A screenshot run goes as fast as it can.
        var pacing = new Subscriptions();
        if (screenshotFile is null)
        {
            ApplyFrameRate(Application.TargetFrameRate);
            ApplyVSync(Application.VSyncCount);
            Application.TargetFrameRateChanged += ApplyFrameRate;
            pacing.Add(() => Application.TargetFrameRateChanged -= ApplyFrameRate);
            Application.VSyncCountChanged += ApplyVSync;
            pacing.Add(() => Application.VSyncCountChanged -= ApplyVSync);
        }
        try { return Loop(screenshotFile, frames); }
        finally
        {
            pacing.Release();
            if (chosen is { } size && SizeFolder is not null) WindowSizing.Save(SizeFolder, size.Width, size.Height);
            // The game's own quit notice, before the scene hears it at teardown.
            Application.ReportQuitting();
        }
    }

    /// <summary>The game's chosen rate, else the monitor's.</summary>
    private static void ApplyFrameRate(int target)
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(target > 0 ? target : hz > 0 ? hz : 60);
    }

    // Without vertical sync the target rate alone paces the frames.
    private static void ApplyVSync(int count)
    {
        if (count > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private int Loop(string? screenshotFile, int frames)
    {
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            bool last = screenshotFile is not null && frame + 1 >= frames;
            // A screenshot run steps a steady clock so that its picture does not depend on the machine.
            float dt = screenshotFile is not null ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
            var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), CanvasWidth, CanvasHeight);
            ReadInput(in box);
            WatchFocus();
            WatchSize();
            Frame(dt);
            Raylib.BeginDrawing();
            var pipeline = RenderPipeline.Current;
            if (pipeline is not null)
            {
                long submitStart = System.Diagnostics.Stopwatch.GetTimestamp();
                drawer.Draw(pipeline.DrawList, in box);
                Stats?.RecordDraw(drawer.TextureBinds, drawer.Batches, System.Diagnostics.Stopwatch.GetTimestamp() - submitStart);
            }
            if (last)
            {
                Rlgl.DrawRenderBatchActive();
                bool ok = SaveScreenshot(screenshotFile!);
                Raylib.EndDrawing();
                return ok ? 0 : 1;
            }
            Raylib.EndDrawing();
            if (frame == 0)
            {
                LogStartupTime("the scene");
                SettleMemory();
            }
            if (frame == WarmFrames)
            {
                SettleWarmMemory();
                Stats?.CountCollectionsFromNow();
            }
            frame++;
        }
        return 0;
    }

    private void LogStartupTime(string what)
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Log.Info(firstShown ? $"[Window] The scene's first frame {ms:0} ms after start." : $"[Window] First frame {ms:0} ms after start ({what}).");
        firstShown = true;
    }

    private static bool SaveScreenshot(string file)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, file))
            {
                Log.Info($"[Window] Screenshot {image.Width}x{image.Height} written to {file}");
                return true;
            }
            Log.Error($"[Window] Could not write the screenshot to {file}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Window] Could not write the screenshot to {file}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private readonly PointerPresses presses = new();
    private X11ButtonWatch? buttonWatch;
    private readonly bool[] buttonChanges = new bool[32];
    private System.Numerics.Vector2 lastMouse;

    private void ReadInput(in Letterbox box)
    {
        var mouse = box.WindowToCanvas(Raylib.GetMousePosition());
        ReadButton(mouse);
        lastMouse = mouse;
        var (at, down) = presses.Next(mouse);
        Input.SetPointer(at, down);
        foreach (var (key, native) in RaylibKeys.Map) Input.SetKey(key, Raylib.IsKeyDown(native));
        // A key pressed and let go between two frames is down for this one (raylib queues its presses), up the next.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (RaylibKeys.Of((KeyboardKey)k) is { } quick && !Raylib.IsKeyDown((KeyboardKey)k)) Input.SetKey(quick, true);
        // Letters beyond the first plane come as two halves, as a string holds them.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue) Input.TypeChar((char)c);
            else if (c <= 0x10FFFF)
                foreach (char half in char.ConvertFromUtf32(c)) Input.TypeChar(half);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) Input.AddScroll(wheel);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Queues this frame's presses and releases. raylib keeps only the button's state at each poll,
    /// which loses a click shorter than a frame, so under X11 each change is read from the raw events;
    /// elsewhere from raylib's changes since the last poll. A press and release read together are a
    /// press where the pointer was and a release where it is, so a swipe within one frame stays a swipe.
    /// </summary>
    private void ReadButton(System.Numerics.Vector2 mouse)
    {
        if (buttonWatch is not null)
        {
            int n = buttonWatch.Read(buttonChanges);
            for (int i = 0; i < n; i++)
            {
                bool lastOfFrame = i == n - 1;
                // Raw events are the whole screen's: a press counts in the window under the pointer only.
                if (buttonChanges[i]) { if (Raylib.IsCursorOnScreen()) presses.Press(lastOfFrame ? mouse : lastMouse); }
                else presses.Release(mouse);
            }
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) presses.Press(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) presses.Release(mouse);
    }

    /// <summary>Losing the window's focus pauses the game as a phone does when the player leaves it.</summary>
    private void WatchFocus()
    {
        bool now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (now == focused) return;
        focused = now;
        // Through the application, so that its state and events follow the real window too.
        Application.ReportFocus(now);
        Application.ReportPaused(!now);
    }

    public override void Dispose()
    {
        base.Dispose();
        if (!windowOpen) return;
        if (ReferenceEquals(ChapterArt.Pages, this)) ChapterArt.Pages = null;
        art.Dispose();
        buttonWatch?.Dispose();
        drawer.Dispose();
        shader?.Dispose();
        font?.Dispose();
        Raylib.CloseWindow();
        windowOpen = false;
    }
}
