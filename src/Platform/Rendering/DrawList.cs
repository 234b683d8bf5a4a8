using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>The frame's draw commands in painting order; reused every frame so drawing allocates nothing.</summary>
/// <param name="capacity">Commands room is made for at once; the list doubles when a frame draws more.</param>
public sealed class DrawList(int capacity = 256)
{
    private DrawCommand[] items = new DrawCommand[capacity];

    public int Count { get; private set; }

    /// <summary>The colour behind everything.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public ref DrawCommand this[int index] => ref items[index];

    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        return ref c;
    }

    /// <summary>An axis-aligned rectangle of colour or of a sprite's sub-rectangle (uv from the top left).</summary>
    public void AddRect(float x0, float y0, float x1, float y1, Color color, Sprite? sprite = null,
        float u0 = 0f, float v0 = 0f, float u1 = 1f, float v1 = 1f)
    {
        ref var c = ref Add();
        c.Kind = DrawCommandKind.Quad;
        c.Sprite = sprite;
        c.P0 = new Vector2(x0, y0); c.P1 = new Vector2(x0, y1); c.P2 = new Vector2(x1, y1); c.P3 = new Vector2(x1, y0);
        c.T0 = new Vector2(u0, v0); c.T1 = new Vector2(u0, v1); c.T2 = new Vector2(u1, v1); c.T3 = new Vector2(u1, v0);
        c.Color = color;
    }

    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color)
    {
        ref var c = ref Add();
        c.Kind = DrawCommandKind.Quad;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Color = color;
    }

    public void AddGlyph(int codepoint, Vector2 topLeft, float size, Color color, float rotation = 0f)
    {
        ref var c = ref Add();
        c.Kind = DrawCommandKind.Glyph;
        c.Codepoint = codepoint;
        c.P0 = topLeft;
        c.Size = size;
        c.Color = color;
        c.Rotation = rotation;
    }

    /// <summary>The rim of a letter, <paramref name="width"/> of its size wide, to draw before the letter (see <see cref="GlyphRim"/>).</summary>
    public void AddGlyphRim(int codepoint, Vector2 topLeft, float size, Color color, float width, float rotation = 0f)
    {
        AddGlyph(codepoint, topLeft, size, color, rotation);
        items[Count - 1].Outline = width;
    }

    public void PushClip(float x0, float y0, float x1, float y1)
    {
        ref var c = ref Add();
        c.Kind = DrawCommandKind.PushClip;
        c.P0 = new Vector2(x0, y0);
        c.P2 = new Vector2(x1, y1);
    }

    public void PopClip() => Add().Kind = DrawCommandKind.PopClip;
}
