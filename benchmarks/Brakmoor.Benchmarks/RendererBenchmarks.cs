using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brakmoor.Boot;
using Brakmoor.Desktop;
using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;
using Raylib_cs;

namespace Brakmoor.Benchmarks;

/// <summary>
/// One frame of the game's own draw list (the boot scene, and a fight) drawn in a window: through
/// the game's renderer (atlas pages, one shaded quad per sprite) and through a plain raylib loop
/// that draws as the renderer used to (a texture per sprite, each quad on its own, fog and flash
/// as second quads from a silhouette texture, glyphs from the font's own texture). The ratio column
/// is the renderer's time over the plain loop's; the renderer's time less the empty frame's is what
/// handing the draw list to the driver costs. Needs a display: run under Xvfb.
/// </summary>
[MemoryDiagnoser]
public class RendererBenchmarks
{
    private const int Quads = 0x0007;
    private DesktopHost host = null!;
    private readonly DrawList list = new();
    private readonly Dictionary<Sprite, (uint Picture, uint Silhouette)> plainTextures = new();
    private readonly List<Texture2D> loaded = new();
    private Font plainFont;
    private Letterbox box;

    [Params("boot", "fight")]
    public string Scene { get; set; } = "boot";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new DesktopHost { DevMode = Scene == "fight" };
        host.BeginLoadingFont();
        var content = BenchmarkContent.Load();
        if (!host.OpenWindow("Renderer benchmark")) throw new InvalidOperationException("No window: run under Xvfb.");
        // Frames as fast as they go: the monitor's rate would pace both loops alike.
        Raylib.SetTargetFPS(0);
        var font = host.Font!;
        PaintPlainTextures(font);
        LoadPlainFont(font.Source);
        host.PaintSprites();
        var scene = GameBoot.Build(host, content);
        if (scene.DevFight is not null) scene.DevFight.fightAtStart = true;
        for (int i = 0; i < 150; i++) host.Frame(1f / 60f);
        // The captured list is drawn again and again, so both loops draw the very same frame.
        foreach (var c in RenderPipeline.Current!.DrawList.Commands) list.Add() = c;
        box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), DesktopHost.CanvasWidth, DesktopHost.CanvasHeight);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var t in loaded) Raylib.UnloadTexture(t);
        Raylib.UnloadFont(plainFont);
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        Raylib.BeginDrawing();
        DrawPlain();
        Raylib.EndDrawing();
    }

    /// <summary>A frame with nothing drawn: what the swap alone costs, so that GameRenderer less this is the draw list's submission.</summary>
    [Benchmark]
    public void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public int GameRenderer()
    {
        Raylib.BeginDrawing();
        host.Drawer.Draw(list, in box);
        Raylib.EndDrawing();
        return host.Drawer.TextureBinds;
    }

    /// <summary>Each sprite painted into its own picture and silhouette textures, with their mip chains.</summary>
    private unsafe void PaintPlainTextures(RaylibFont font)
    {
        foreach (var sprite in SpriteLibrary.All)
        {
            if (sprite.Recipe is null) continue;
            var image = SpritePainter.Paint(sprite.Recipe, font);
            var picture = MipChain.Build(image, out int levels, out var silhouette);
            plainTextures[sprite] = (Upload(picture, image.Width, image.Height, levels), Upload(silhouette, image.Width, image.Height, levels));
        }
    }

    private unsafe uint Upload(byte[] mips, int width, int height, int levels)
    {
        fixed (byte* data = mips)
        {
            var texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8,
            });
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            loaded.Add(texture);
            return texture.Id;
        }
    }

    private void LoadPlainFont(string path)
    {
        var codepoints = RaylibFont.Codepoints();
        plainFont = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref plainFont.Texture);
        Raylib.SetTextureFilter(plainFont.Texture, TextureFilter.Trilinear);
    }

    private void DrawPlain()
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode2D(new Camera2D { Offset = box.Offset, Zoom = box.Scale });
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawCommandKind.Glyph)
            {
                if (c.Outline > 0f)
                    for (int k = 0; k < GlyphRim.Directions.Length; k++) Raylib.DrawTextCodepoint(plainFont, c.Codepoint, GlyphRim.CopyAt(in c, k), c.Size, Native(c.Color));
                else Raylib.DrawTextCodepoint(plainFont, c.Codepoint, c.P0, c.Size, Native(c.Color));
                continue;
            }
            if (c.Kind != DrawCommandKind.Quad) continue;
            if (c.Sprite is null || !plainTextures.TryGetValue(c.Sprite, out var t))
            {
                PlainQuad(Rlgl.GetTextureIdDefault(), in c, c.Color);
                continue;
            }
            PlainQuad(t.Picture, in c, c.Color);
            if (c.Fog.A > 0f) PlainQuad(t.Silhouette, in c, c.Fog.WithAlpha(c.Fog.A * c.Color.A));
            if (c.Flash.A > 0f) PlainQuad(t.Silhouette, in c, c.Flash.WithAlpha(c.Flash.A * c.Color.A));
        }
        Raylib.EndMode2D();
    }

    private static void PlainQuad(uint texture, in DrawCommand c, Platform.Color color)
    {
        var n = Native(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(n.R, n.G, n.B, n.A);
        Vertex(c.T0, c.P0); Vertex(c.T1, c.P1); Vertex(c.T2, c.P2); Vertex(c.T3, c.P3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 t, Vector2 p)
    {
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Raylib_cs.Color Native(Platform.Color c) =>
        new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
