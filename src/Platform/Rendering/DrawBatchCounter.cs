namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Counts what drawing a frame costs the GPU, by the rules of the window's batch: quads gather
/// into one batch until the clip changes; within it, each run of quads from one texture is one
/// draw with its own texture bind.
/// </summary>
public struct DrawBatchCounter
{
    private int texture;
    private bool gathering;

    public int TextureBinds { get; private set; }
    public int Batches { get; private set; }

    public void Reset() => this = default;

    /// <summary>A quad drawn from a texture (an atlas page, or the key of untextured colour).</summary>
    public void Quad(int textureKey)
    {
        if (!gathering)
        {
            gathering = true;
            Batches++;
            TextureBinds++;
            texture = textureKey;
        }
        else if (textureKey != texture)
        {
            TextureBinds++;
            texture = textureKey;
        }
    }

    /// <summary>The batch gathered so far is drawn (the clip changed, or the frame ended).</summary>
    public void Flush() => gathering = false;

    /// <summary>Counts a whole draw list on a canvas of a size as the window would draw it; the clip stack is working space.</summary>
    public static DrawBatchCounter Count(DrawList list, ClipStack clips, float width, float height)
    {
        var counter = new DrawBatchCounter();
        clips.Reset(0f, 0f, width, height);
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Quad:
                    counter.Quad(AtlasKey(c.Sprite));
                    break;
                case DrawCommandKind.Glyph:
                    counter.Quad(SpriteAtlas.GlyphPage);
                    break;
                case DrawCommandKind.PushClip:
                    if (clips.Push(c.P0.X, c.P0.Y, c.P2.X, c.P2.Y)) counter.Flush();
                    break;
                case DrawCommandKind.PopClip:
                    if (clips.Pop()) counter.Flush();
                    break;
            }
        }
        return counter;
    }

    /// <summary>The atlas page a quad draws from; plain colour draws from the page holding the white cell.</summary>
    public static int AtlasKey(Sprite? sprite) => sprite is not null && sprite.AtlasPage >= 0 ? sprite.AtlasPage : SpriteAtlas.WhitePage;
}
