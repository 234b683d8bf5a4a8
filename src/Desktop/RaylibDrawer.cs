using System.Numerics;
using Brakmoor.Platform.Rendering;
using Raylib_cs;
using GameColor = Brakmoor.Platform.Color;

namespace Brakmoor.Desktop;

/// <summary>Paints a frame's draw list into the letterboxed canvas of the window.</summary>
internal sealed class RaylibDrawer
{
    private const int Quads = 0x0007;
    private readonly Stack<Rectangle> clips = new();
    private Font font;
    private bool hasFont;

    public void SetFont(Font value)
    {
        font = value;
        hasFont = true;
    }

    public void Draw(DrawList list, in Letterbox box)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var camera = new Camera2D { Offset = box.Offset, Target = Vector2.Zero, Rotation = 0f, Zoom = box.Scale };
        Raylib.BeginMode2D(camera);
        var clear = list.ClearColor;
        SolidQuad(new Vector2(0, 0), new Vector2(0, box.CanvasHeight), new Vector2(box.CanvasWidth, box.CanvasHeight), new Vector2(box.CanvasWidth, 0), clear);
        clips.Clear();
        var full = new Rectangle(box.Offset.X, box.Offset.Y, box.CanvasWidth * box.Scale, box.CanvasHeight * box.Scale);
        clips.Push(full);
        Scissor(full);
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
                    if (!hasFont) break;
                    if (c.Rotation == 0f) Raylib.DrawTextCodepoint(font, c.Codepoint, c.P0, c.Size, ToNative(c.Color));
                    else DrawTurnedGlyph(in c);
                    break;
                case DrawCommandKind.PushClip:
                {
                    var a = box.CanvasToWindow(c.P0);
                    var b = box.CanvasToWindow(c.P2);
                    var rect = Intersect(clips.Peek(), new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y));
                    clips.Push(rect);
                    Scissor(rect);
                    break;
                }
                case DrawCommandKind.PopClip:
                    if (clips.Count > 1) clips.Pop();
                    Scissor(clips.Peek());
                    break;
            }
        }
        Raylib.EndScissorMode();
        Raylib.EndMode2D();
    }

    /// <summary>A letter of a turned label, turned about its top left as the label turns about its pivot.</summary>
    private unsafe void DrawTurnedGlyph(in DrawCommand c)
    {
        int index = Raylib.GetGlyphIndex(font, c.Codepoint);
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        float k = c.Size / font.BaseSize;
        float pad = font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        var dest = new Rectangle(c.P0.X, c.P0.Y, source.Width * k, source.Height * k);
        var origin = new Vector2(-(glyph.OffsetX - pad) * k, -(glyph.OffsetY - pad) * k);
        Raylib.DrawTexturePro(font.Texture, source, dest, origin, c.Rotation, ToNative(c.Color));
    }

    private static void Scissor(Rectangle r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static void DrawQuad(in DrawCommand c)
    {
        var sprite = c.Sprite;
        if (sprite is null || sprite.Texture == 0)
        {
            // A sprite that was never painted still shows where it is, as a tinted block.
            SolidQuad(c.P0, c.P1, c.P2, c.P3, c.Color);
            return;
        }
        TexturedQuad(sprite.Texture, in c, c.Color);
        if (sprite.Silhouette == 0) return;
        if (c.Fog.A > 0f) TexturedQuad(sprite.Silhouette, in c, c.Fog.WithAlpha(c.Fog.A * c.Color.A));
        if (c.Flash.A > 0f) TexturedQuad(sprite.Silhouette, in c, c.Flash.WithAlpha(c.Flash.A * c.Color.A));
    }

    private static void TexturedQuad(uint texture, in DrawCommand c, GameColor color)
    {
        var n = ToNative(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(n.R, n.G, n.B, n.A);
        Rlgl.TexCoord2f(c.T0.X, c.T0.Y); Rlgl.Vertex2f(c.P0.X, c.P0.Y);
        Rlgl.TexCoord2f(c.T1.X, c.T1.Y); Rlgl.Vertex2f(c.P1.X, c.P1.Y);
        Rlgl.TexCoord2f(c.T2.X, c.T2.Y); Rlgl.Vertex2f(c.P2.X, c.P2.Y);
        Rlgl.TexCoord2f(c.T3.X, c.T3.Y); Rlgl.Vertex2f(c.P3.X, c.P3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SolidQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, GameColor color)
    {
        if (color.A <= 0f) return;
        var n = ToNative(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(n.R, n.G, n.B, n.A);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Raylib_cs.Color ToNative(GameColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
