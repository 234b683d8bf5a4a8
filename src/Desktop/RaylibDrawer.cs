using System.Numerics;
using System.Runtime.CompilerServices;
using Brakmoor.Platform.Rendering;
using Raylib_cs;
using GameColor = Brakmoor.Platform.Color;

namespace Brakmoor.Desktop;

/// <summary>
/// Paints a frame's draw list into the letterboxed canvas of the window, from the atlas pages:
/// quads of one page gather into one array of vertices drawn at once (see <see cref="QuadBatch"/>),
/// and a new batch starts only where the texture or the clip changes. Fog and flash ride on each
/// quad (see <see cref="SpriteShader"/>), so a sprite is drawn once. A quad that cannot change a
/// pixel (wholly outside the clip in force, or fully clear) is not sent: the driver shades and bins
/// every quad it is given, on the frame's thread.
/// </summary>
internal sealed unsafe class RaylibDrawer : IDisposable
{
    private readonly ClipStack clips = new();
    private readonly QuadBatch batch = new();
    private bool batchLoaded;
    private Vector2 offset;
    private float scale = 1f;
    private DrawBatchCounter counter;
    private SpriteShader? shader;
    private Font font;
    private bool hasFont;
    private uint[] pages = [];
    private Vector2 whiteUv;
    private uint glyphTexture;
    private Vector2 glyphOrigin;
    private Vector2 glyphTexel;
    private uint texture;
    private PixelRect visible;
    private readonly PageRunOrder order = new(QuadBatch.HeldCapacity);
    private int heldKey;
    private readonly Dictionary<int, int> glyphIndex = [];
    private BakedRim[] rims = [];

    // The least alpha that is a whole 255 once made a byte.
    private const float Opaque = 254.5f / 255f;

    /// <summary>A rim sheet on an atlas page: where its picture starts, in pixels, and the page's texel size.</summary>
    private readonly record struct BakedRim(RimSheet Sheet, uint Texture, int Page, Vector2 Origin, Vector2 Texel);

    /// <summary>Texture binds and batches of the last frame drawn.</summary>
    public int TextureBinds => counter.TextureBinds;
    public int Batches => counter.Batches;

    public void SetFont(Font value)
    {
        font = value;
        hasFont = true;
        // The built-in font keeps its own texture; a loaded font's glyphs sit on the atlas.
        glyphTexture = value.Texture.Id;
        glyphOrigin = Vector2.Zero;
        glyphTexel = new Vector2(1f / Math.Max(1, value.Texture.Width), 1f / Math.Max(1, value.Texture.Height));
        // raylib looks a letter up by walking the font's whole list; the first of a codepoint is the one it finds.
        glyphIndex.Clear();
        for (int i = 0; i < value.GlyphCount; i++) glyphIndex.TryAdd(value.Glyphs[i].Value, i);
    }

    /// <summary>Draws letters from a texture of the font's glyph sheet alone, whose own top left sits at <paramref name="origin"/>, until the atlas comes.</summary>
    public void SetGlyphSheet(uint sheet, int width, int height, Vector2 origin)
    {
        // The sheet alone has no rims baked: they draw as copies.
        rims = [];
        glyphTexture = sheet;
        glyphOrigin = origin;
        glyphTexel = new Vector2(1f / Math.Max(1, width), 1f / Math.Max(1, height));
    }

    /// <summary>Draws from the atlas's pages from now on (uploaded: each page has its texture), with the letters' rims baked on it.</summary>
    public void SetAtlas(SpriteAtlas atlas, bool glyphsOnAtlas, SpriteShader? spriteShader, RimSheet[] rimSheets)
    {
        pages = new uint[atlas.Pages.Count];
        for (int i = 0; i < pages.Length; i++) pages[i] = atlas.Pages[i].Texture;
        whiteUv = atlas.WhiteUv;
        shader = spriteShader;
        if (!glyphsOnAtlas) return;
        var page = atlas.Pages[SpriteAtlas.GlyphPage];
        glyphTexture = page.Texture;
        glyphOrigin = atlas.GlyphOrigin;
        glyphTexel = new Vector2(1f / page.Width, 1f / page.Height);
        rims = new BakedRim[Math.Min(rimSheets.Length, atlas.RimOrigins.Count)];
        for (int i = 0; i < rims.Length; i++)
        {
            var (at, origin) = atlas.RimOrigins[i];
            var on = atlas.Pages[at];
            rims[i] = new BakedRim(rimSheets[i], on.Texture, at, origin, new Vector2(1f / on.Width, 1f / on.Height));
        }
    }

    /// <summary>Draws from these page textures from now on (the shared pages, then the chapter's).</summary>
    public void SetPages(uint[] textures) => pages = textures;

    public void Draw(DrawList list, in Letterbox box)
    {
        if (!batchLoaded)
        {
            batch.Load();
            batchLoaded = true;
        }
        counter.Reset();
        texture = uint.MaxValue;
        // Where the canvas fills the window and its colour is opaque, the window is cleared to it at
        // once: the same pixels as black and a canvas-sized quad over it, and the driver bins and
        // blends no quad across every tile of the window.
        var clear = ToNative(list.ClearColor);
        bool clearedToCanvas = clear.A == 255 && box.Fills(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(clearedToCanvas ? clear : Raylib_cs.Color.Black);
        // Nothing of raylib's own batch is pending from here on: every quad goes through ours.
        Rlgl.DrawRenderBatchActive();
        offset = box.Offset;
        scale = box.Scale;
        if (shader is not null) batch.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), shader.Id, shader.Locations);
        else batch.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        clips.Reset(0f, 0f, box.CanvasWidth, box.CanvasHeight);
        Scissor(in box);
        if (!clearedToCanvas)
            SolidQuad(new Vector2(0, 0), new Vector2(0, box.CanvasHeight), new Vector2(box.CanvasWidth, box.CanvasHeight), new Vector2(box.CanvasWidth, 0), list.ClearColor);
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Quad:
                    DrawQuad(in c);
                    break;
                case DrawCommandKind.Glyph:
                    if (hasFont) DrawGlyph(in c);
                    break;
                case DrawCommandKind.PushClip:
                    if (clips.Push(c.P0.X, c.P0.Y, c.P2.X, c.P2.Y)) Scissor(in box);
                    break;
                case DrawCommandKind.PopClip:
                    if (clips.Pop()) Scissor(in box);
                    break;
            }
        }
        DrawGathered();
        batch.End();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Clips to the canvas rectangle in force; what was gathered under the old clip is drawn first.</summary>
    private void Scissor(in Letterbox box)
    {
        var (x0, y0, x1, y1) = clips.Current;
        visible = PixelRect.Covering(box.CanvasToWindow(new Vector2(x0, y0)), box.CanvasToWindow(new Vector2(x1, y1)));
        DrawGathered();
        counter.Flush();
        // A new clip starts a new batch: its first quad names its texture again.
        texture = uint.MaxValue;
        order.Reset();
        if (OperatingSystem.IsMacOS())
        {
            // raylib scales the clip for the screen's density there.
            Raylib.BeginScissorMode(visible.X0, visible.Y0, visible.Width, visible.Height);
            batch.Resume();
            return;
        }
        // Set directly: raylib's own scissor calls first draw its batch, empty here, and unbind the
        // program and the vertex array with it, and the driver checks its whole state again at each
        // change of program. GL counts the clip's rows from the bottom.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(visible.X0, Raylib.GetScreenHeight() - (visible.Y0 + visible.Height), visible.Width, visible.Height);
    }

    /// <summary>
    /// A letter, or a letter's rim, turned about its top left as a turned label turns about its pivot.
    /// A rim of a baked width is one quad from its rim sheet; any other is the letter eight times, shifted.
    /// </summary>
    private void DrawGlyph(in DrawCommand c)
    {
        if (c.Codepoint == ' ' || c.Codepoint == '\t') return;
        if (!glyphIndex.TryGetValue(c.Codepoint, out int index)) index = Raylib.GetGlyphIndex(font, c.Codepoint);
        if (c.Outline <= 0f)
        {
            DrawLetter(in c, index, c.P0);
            return;
        }
        // Copies of a faded rim darken where they overlap, more than the faded picture of the whole rim
        // would: a faded rim keeps its copies, so a label looks the same as it fades.
        if (c.Color.A >= Opaque)
            for (int i = 0; i < rims.Length; i++)
            {
                ref readonly var rim = ref rims[i];
                if (rim.Sheet.Width != c.Outline) continue;
                if (!rim.Sheet.TryGet(index, out var place)) break;
                DrawRim(in c, index, in rim, place);
                return;
            }
        for (int i = 0; i < GlyphRim.Directions.Length; i++) DrawLetter(in c, index, GlyphRim.CopyAt(in c, i));
    }

    /// <summary>A letter's rim from its picture, which reaches the sheet's margin beyond the letter's rectangle.</summary>
    private void DrawRim(in DrawCommand c, int index, in BakedRim rim, (int X, int Y, int W, int H) place)
    {
        var glyph = font.Glyphs[index];
        float k = c.Size / font.BaseSize;
        float edge = rim.Sheet.Margin;
        var offset = new Vector2((glyph.OffsetX - edge) * k, (glyph.OffsetY - edge) * k);
        var right = new Vector2(place.W * RimSheet.Reduction * k, 0f);
        var down = new Vector2(0f, place.H * RimSheet.Reduction * k);
        if (c.Rotation != 0f)
        {
            var turn = Matrix3x2.CreateRotation(c.Rotation * MathF.PI / 180f);
            offset = Vector2.TransformNormal(offset, turn);
            right = Vector2.TransformNormal(right, turn);
            down = Vector2.TransformNormal(down, turn);
        }
        var p0 = c.P0 + offset;
        float u0 = (rim.Origin.X + place.X) * rim.Texel.X, v0 = (rim.Origin.Y + place.Y) * rim.Texel.Y;
        float u1 = (rim.Origin.X + place.X + place.W) * rim.Texel.X, v1 = (rim.Origin.Y + place.Y + place.H) * rim.Texel.Y;
        Emit(rim.Texture, rim.Page, p0, p0 + down, p0 + down + right, p0 + right,
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), ToNative(c.Color), 0f);
    }

    /// <summary>The letter itself, its top left at <paramref name="at"/>.</summary>
    private void DrawLetter(in DrawCommand c, int index, Vector2 at)
    {
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        float k = c.Size / font.BaseSize;
        float pad = font.GlyphPadding;
        float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2f * pad, sh = rec.Height + 2f * pad;
        var offset = new Vector2((glyph.OffsetX - pad) * k, (glyph.OffsetY - pad) * k);
        var right = new Vector2(sw * k, 0f);
        var down = new Vector2(0f, sh * k);
        if (c.Rotation != 0f)
        {
            var turn = Matrix3x2.CreateRotation(c.Rotation * MathF.PI / 180f);
            offset = Vector2.TransformNormal(offset, turn);
            right = Vector2.TransformNormal(right, turn);
            down = Vector2.TransformNormal(down, turn);
        }
        var p0 = at + offset;
        float u0 = (glyphOrigin.X + sx) * glyphTexel.X, v0 = (glyphOrigin.Y + sy) * glyphTexel.Y;
        float u1 = (glyphOrigin.X + sx + sw) * glyphTexel.X, v1 = (glyphOrigin.Y + sy + sh) * glyphTexel.Y;
        Emit(glyphTexture, SpriteAtlas.GlyphPage, p0, p0 + down, p0 + down + right, p0 + right,
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), ToNative(c.Color), 0f);
    }

    private void DrawQuad(in DrawCommand c)
    {
        var sprite = c.Sprite;
        if (sprite is { WaitsForChapter: true }) return;
        if (sprite is null || sprite.AtlasPage < 0 || sprite.AtlasPage >= pages.Length)
        {
            // A sprite that was never painted still shows where it is, as a tinted block.
            SolidQuad(c.P0, c.P1, c.P2, c.P3, c.Color);
            return;
        }
        var shade = QuadShade.Of(c.Color, c.Fog, c.Flash);
        if (shade.Multiply.A <= 0f || !AtlasQuad.TryMake(in c, sprite, out var q)) return;
        Emit(pages[sprite.AtlasPage], sprite.AtlasPage, q.P0, q.P1, q.P2, q.P3, q.T0, q.T1, q.T2, q.T3, ToNative(shade.Multiply), shader is null ? 0f : SpriteShader.PackAdd(in shade));
    }

    private void SolidQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, GameColor color)
    {
        uint white = pages.Length > 0 ? pages[SpriteAtlas.WhitePage] : Rlgl.GetTextureIdDefault();
        var w = pages.Length > 0 ? whiteUv : new Vector2(0.5f, 0.5f);
        Emit(white, SpriteAtlas.WhitePage, p0, p1, p2, p3, w, w, w, w, ToNative(color), 0f);
    }

    /// <summary>A quad of canvas points from a texture (an atlas page and its key), unless it cannot show.</summary>
    private void Emit(uint textureId, int textureKey, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Raylib_cs.Color n, float add)
    {
        // Blended by its alpha, a quad of alpha 0 leaves every pixel as it was, its added colour too.
        if (n.A == 0) return;
        p0 = p0 * scale + offset;
        p1 = p1 * scale + offset;
        p2 = p2 * scale + offset;
        p3 = p3 * scale + offset;
        // Left out before its texture is bound, so a hidden quad breaks no run of one page.
        if (visible.Misses(p0, p1, p2, p3)) return;
        float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        if (order.Holding && batch.HeldFull) Release();
        while (true)
        {
            switch (order.Next((int)textureId, x0, y0, x1, y1))
            {
                case PageRunOrder.Step.Release:
                    Release();
                    continue;
                case PageRunOrder.Step.Hold:
                    heldKey = textureKey;
                    // The shader reads the added colour from the depth, which a flat canvas does not use.
                    batch.Hold(textureId, p0, p1, p2, p3, t0, t1, t2, t3, n, add);
                    return;
            }
            break;
        }
        if (textureId != texture)
        {
            batch.Draw();
            batch.UseTexture(textureId);
            texture = textureId;
        }
        // A full vertex array is drawn and starts again: a batch of its own.
        if (batch.IsFull)
        {
            batch.Draw();
            counter.Flush();
        }
        counter.Quad(textureKey);
        batch.Add(p0, p1, p2, p3, t0, t1, t2, t3, n, add);
    }

    /// <summary>The run is drawn; the held quads, of another texture, are the run from now on.</summary>
    private void Release()
    {
        batch.Release();
        texture = batch.Texture;
        order.Released();
        counter.Quad(heldKey);
    }

    /// <summary>Draws everything gathered, the held quads after the run, before the clip changes or the frame ends.</summary>
    private void DrawGathered()
    {
        if (order.Holding) Release();
        batch.Draw();
    }

    public void Dispose()
    {
        if (batchLoaded) batch.Dispose();
        batchLoaded = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Raylib_cs.Color ToNative(GameColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
