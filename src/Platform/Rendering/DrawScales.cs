using System.Numerics;
using Brakmoor.Platform.Hosting;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// The largest scale each sprite is drawn at, in canvas pixels per pixel of its recipe, watched
/// over the frames' draw lists. A sprite drawn larger than its recipe's <see cref="SpriteRecipe.DrawScale"/>
/// is painted too small for it and shows soft: this finds those (<c>--dev-draw-scales</c>, and the tests).
/// </summary>
public sealed class DrawScales : IFrameSystem
{
    private readonly Dictionary<Sprite, float> largest = new();

    /// <summary>The largest scale seen for each sprite drawn.</summary>
    public IReadOnlyDictionary<Sprite, float> Largest => largest;

    /// <summary>Watches the draw lists of the host's frames from now on.</summary>
    public static DrawScales Watch(GameHost host)
    {
        var scales = new DrawScales();
        host.AddSystem(scales, FramePhase.Render);
        return scales;
    }

    // Runs after the render pipeline, which was registered first, so the list is this frame's.
    public void Tick(FramePhase phase)
    {
        if (GameHost.Current?.GetSystem<RenderPipeline>() is { } pipeline) Record(pipeline.DrawList);
    }

    public void Record(DrawList list)
    {
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind != DrawCommandKind.Quad || c.Sprite is not { } sprite || !Shows(in c)) continue;
            // A sliced sprite's edges and middle stretch by design; its corners show how large it is drawn.
            if (sprite.Border != Vector4.Zero && !HoldsCorner(in c)) continue;
            float scale = Of(in c, sprite);
            if (scale > 0f && (!largest.TryGetValue(sprite, out float seen) || scale > seen)) largest[sprite] = scale;
        }
    }

    /// <summary>
    /// Whether the quad shows on the canvas and fits it: a world sprite the camera passes through
    /// grows far past the screen for a moment, and no painted size would keep that sharp.
    /// </summary>
    private static bool Shows(in DrawCommand c)
    {
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X)), x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y)), y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        int w = Screen.Width, h = Screen.Height;
        return x1 > 0f && y1 > 0f && x0 < w && y0 < h && x1 - x0 <= w && y1 - y0 <= h;
    }

    private static bool HoldsCorner(in DrawCommand c)
    {
        float u0 = MathF.Min(c.T0.X, c.T2.X), u1 = MathF.Max(c.T0.X, c.T2.X);
        float v0 = MathF.Min(c.T0.Y, c.T2.Y), v1 = MathF.Max(c.T0.Y, c.T2.Y);
        return (u0 <= 0.001f || u1 >= 0.999f) && (v0 <= 0.001f || v1 >= 0.999f);
    }

    /// <summary>
    /// Canvas pixels per recipe pixel along the quad's sides (the larger of the two); 0 for a quad
    /// too thin to tell. A sliced sprite's corner may still be stretched along one side (a bar
    /// thinner than its border), so only its narrower side counts.
    /// </summary>
    public static float Of(in DrawCommand c, Sprite sprite)
    {
        var size = new Vector2(sprite.Width, sprite.Height);
        float across = ((c.T3 - c.T0) * size).Length(), down = ((c.T1 - c.T0) * size).Length();
        float a = across < 0.5f ? 0f : Vector2.Distance(c.P0, c.P3) / across;
        float b = down < 0.5f ? 0f : Vector2.Distance(c.P0, c.P1) / down;
        if (sprite.Border != Vector4.Zero && a > 0f && b > 0f) return MathF.Min(a, b);
        return MathF.Max(a, b);
    }

    /// <summary>
    /// Sprites drawn larger than their recipes allow for (by more than <paramref name="slack"/>), largest
    /// first. The largest draw scale stands for "drawn enlarged without bound" (a world sprite the camera
    /// comes close to): those are painted at their recipe's full size and never counted.
    /// </summary>
    public List<(Sprite Sprite, float Scale)> Beyond(float slack = 1.05f)
    {
        var found = new List<(Sprite, float)>();
        foreach (var (sprite, scale) in largest)
        {
            float allowed = sprite.Recipe?.DrawScale ?? 1f;
            if (allowed < SpriteRecipeRules.MaxDrawScale && scale > slack * allowed) found.Add((sprite, scale));
        }
        found.Sort((x, y) => y.Item2.CompareTo(x.Item2));
        return found;
    }

    /// <summary>One log line per sprite drawn larger than its recipe allows for.</summary>
    public void Report()
    {
        var beyond = Beyond();

        foreach (var (sprite, scale) in beyond)
            Log.Warning($"[DrawScale] {sprite.Name} is drawn at {scale:0.00} of its recipe's size; its drawScale is {sprite.Recipe?.DrawScale ?? 1f:0.##}.");
        Log.Info($"[DrawScale] {largest.Count} sprites drawn, {beyond.Count} larger than their recipes allow for.");
    }
}
