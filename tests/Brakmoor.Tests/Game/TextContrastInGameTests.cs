using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Game;

/// <summary>
/// Every label a player can see on the main screens stands out at least 4.5 : 1 (relative luminance, as the web's
/// accessibility guidance counts it) from what is drawn behind it. The frame's draw list is painted back at each
/// letter: the world and the panels under the label, sprites sampled from their painted pictures, faded text blended
/// in. Over the moving world a letter's rim is what borders its strokes, so a rim that contrasts enough passes; on the
/// game's own panels and buttons the letters must stand out from the panel itself, unless their rim is a thick one.
/// Faded text is measured as it is drawn, so a faded word passes only where it still reads.
/// </summary>
public sealed class TextContrastInGameTests
{
    private const float Least = 4.5f;

    /// <summary>A rim this share of the letter wide borders every stroke wherever the label stands.</summary>
    private const float ThickRim = 0.14f;

    public static TheoryData<string> Screens => MainScreens.Names;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_visible_label_stands_out_4_5_to_1_from_what_is_behind_it(string screen)
    {
        using var game = MainScreens.Open(screen);
        var pipeline = GameHost.Current!.GetSystem<RenderPipeline>()!;
        // The world's share of the frame: what is painted with the camera on, less what the canvases paint alone.
        var camera = Brakmoor.Platform.Rendering.Camera.Main!;
        camera.Enabled = false;
        pipeline.Build();
        int canvases = pipeline.DrawList.Count;
        camera.Enabled = true;
        pipeline.Build();
        var list = pipeline.DrawList;
        var painter = new BackdropSampler(list, list.Count - canvases);
        var faint = new List<string>();
        int measured = 0;
        foreach (var (label, path) in MainScreens.VisibleLabels())
        {
            // Not painted at all: faded out with its group.
            if (Measure(list, painter, label) is not { } worst) continue;
            measured++;
            if (worst.Ratio < Least) faint.Add($"{path} '{label.Text}' {worst.Ratio:0.00} : 1 ({worst.Text} on {worst.Behind})");
        }
        Assert.True(measured > 0, $"no letters of {screen}'s labels were found in the frame's painting");
        Assert.True(faint.Count == 0, $"{faint.Count} labels under {Least} : 1 on {screen}:\n" + string.Join("\n", faint));
    }

    private readonly record struct Reading(float Ratio, string Text, string Behind);

    /// <summary>The label's weakest letter: its fill against the backdrop (or its rim, when that stands out more).</summary>
    private static Reading? Measure(DrawList list, BackdropSampler painter, Label label)
    {
        var rt = (RectTransform)label.Transform;
        var screen = rt.ScreenRect;
        var glyphs = label.Layout.Glyphs;
        if (glyphs.Count == 0 || rt.Rect.Width <= 0f) return null;
        float sx = screen.Width / rt.Rect.Width, sy = screen.Height / rt.Rect.Height;
        var commands = list.Commands;
        // The label paints its letters' rims and then its letters, all in a row.
        int fill = Find(commands, glyphs[0].Codepoint, screen.XMin + glyphs[0].Offset.X * sx, screen.YMin + glyphs[0].Offset.Y * sy);
        if (fill < 0) return null;
        int n = glyphs.Count, first = fill;
        Color? rim = null;
        if (fill >= n && commands[fill - n] is { Kind: DrawCommandKind.Glyph, Outline: > 0f } r && r.Codepoint == glyphs[0].Codepoint && r.P0 == commands[fill].P0)
        {
            first = fill - n;
            rim = r.Color;
        }
        Reading? worst = null;
        for (int i = 0; i < n && fill + i < commands.Length; i++)
        {
            ref readonly var c = ref commands[fill + i];
            if (c.Kind != DrawCommandKind.Glyph || char.IsWhiteSpace((char)c.Codepoint)) continue;
            var centre = c.P0 + new Vector2(c.Size * 0.3f, c.Size * 0.55f);
            var behind = painter.At(centre, first, out bool onPanel);
            var text = Over(c.Color, behind);
            float ratio = Ratio(text, behind);
            // Over the moving world the letters' rim keeps them apart from whatever passes; on a panel of the game's own
            // colours the letters must stand out from the panel, unless their rim is a thick one.
            if (rim is { } edge && edge.A >= 0.9f * c.Color.A && (onPanel ? label.Outline >= ThickRim : label.Outline > 0f))
                ratio = MathF.Max(ratio, Ratio(text, Over(edge, behind)));
            if (worst is null || ratio < worst.Value.Ratio) worst = new Reading(ratio, Hex(text), Hex(behind));
        }
        return worst;
    }

    private static int Find(ReadOnlySpan<DrawCommand> commands, int codepoint, float x, float y)
    {
        for (int i = commands.Length - 1; i >= 0; i--)
            if (commands[i].Kind == DrawCommandKind.Glyph && commands[i].Outline == 0f && commands[i].Codepoint == codepoint && MathF.Abs(commands[i].P0.X - x) < 1.5f && MathF.Abs(commands[i].P0.Y - y) < 1.5f)
                return i;
        return -1;
    }

    private static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1f - top.A), top.G * top.A + under.G * (1f - top.A), top.B * top.A + under.B * (1f - top.A));

    private static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static string Hex(Color c) => $"#{(int)(c.R * 255 + 0.5f):X2}{(int)(c.G * 255 + 0.5f):X2}{(int)(c.B * 255 + 0.5f):X2}";

    /// <summary>What the draw list paints at a point before a given command: plain quads and sprites' pictures, clips obeyed.</summary>
    /// <param name="world">How many of the first commands paint the world; the canvases' follow.</param>
    private sealed class BackdropSampler(DrawList list, int world)
    {
        private readonly Dictionary<Sprite, PaintedImage?> pictures = new(ReferenceEqualityComparer.Instance);
        private readonly List<(Vector2 Min, Vector2 Max)> clips = new();

        /// <param name="onPanel">Whether the canvases' own pictures cover the point more than halfway.</param>
        public Color At(Vector2 p, int before, out bool onPanel)
        {
            var colour = list.ClearColor.WithAlpha(1f);
            float panel = 0f;
            clips.Clear();
            var commands = list.Commands;
            for (int i = 0; i < before && i < commands.Length; i++)
            {
                ref readonly var c = ref commands[i];
                switch (c.Kind)
                {
                    case DrawCommandKind.PushClip: clips.Add((c.P0, c.P2)); continue;
                    case DrawCommandKind.PopClip: if (clips.Count > 0) clips.RemoveAt(clips.Count - 1); continue;
                    case DrawCommandKind.Glyph: continue;
                }
                if (!Inside(p) || !Uv(in c, p, out var uv)) continue;
                var src = c.Color;
                if (c.Sprite is { } sprite)
                {
                    if (Picture(sprite) is not { } image) continue;
                    int x = Math.Clamp((int)(uv.X * image.Width), 0, image.Width - 1), y = Math.Clamp((int)(uv.Y * image.Height), 0, image.Height - 1);
                    var texel = image.GetPixel(x, y);
                    src *= texel;
                    if (c.Fog.A > 0f) src = Color.Lerp(src, c.Fog.WithAlpha(src.A), c.Fog.A);
                }
                colour = Over(src, colour).WithAlpha(1f);
                if (i >= world) panel = src.A + panel * (1f - src.A);
            }
            onPanel = panel > 0.5f;
            return colour;
        }

        private bool Inside(Vector2 p)
        {
            foreach (var (min, max) in clips)
                if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) return false;
            return true;
        }

        private PaintedImage? Picture(Sprite sprite)
        {
            if (!pictures.TryGetValue(sprite, out var image))
                pictures[sprite] = image = sprite.Recipe is { } recipe && !BakedSprite.NeedsGlyphs(recipe) ? SpritePainter.Paint(recipe, null, MathF.Min(1f, 128f / MathF.Max(1, MathF.Max(recipe.Width, recipe.Height)))) : null;
            return image;
        }

        // The point's place in the quad's picture, from the triangle (0, 1, 2) or (0, 2, 3) that holds it.
        private static bool Uv(in DrawCommand c, Vector2 p, out Vector2 uv) =>
            InTriangle(p, c.P0, c.P1, c.P2, c.T0, c.T1, c.T2, out uv) || InTriangle(p, c.P0, c.P2, c.P3, c.T0, c.T2, c.T3, out uv);

        private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc, out Vector2 uv)
        {
            uv = default;
            float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            if (MathF.Abs(d) < 1e-6f) return false;
            float wa = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
            float wb = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
            float wc = 1f - wa - wb;
            const float e = -1e-4f;
            if (wa < e || wb < e || wc < e) return false;
            uv = ta * wa + tb * wb + tc * wc;
            return true;
        }
    }
}
