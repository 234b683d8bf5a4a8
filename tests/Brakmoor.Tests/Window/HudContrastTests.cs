using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Game;

namespace Brakmoor.Tests.Window;

/// <summary>
/// Reads the labels of the fight screen in a real window's picture: each must stand out from what
/// is around its letters (a contrast of at least 4.5:1) and be at least 14 px tall at the default size.
/// Where the labels are comes from the same scene booted headless.
/// </summary>
public sealed class HudContrastTests : IDisposable
{
    private const int Frames = 90;
    private readonly string root = Path.Combine(Path.GetTempPath(), "brakmoor-contrast-" + Guid.NewGuid().ToString("N"));

    public HudContrastTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }

    private sealed record HudLabel(string Name, string Text, Color Colour, Rect Box);

    [WindowFact]
    public void Every_label_of_the_fight_screen_stands_out_from_the_world_behind_it()
    {
        var labels = FightLabels();
        Assert.Contains(labels, l => l.Name == "Value");
        string shot = Path.Combine(root, "fight.png");
        var (exit, output) = GameProcess.Run(root, "--dev-fight", "--screenshot", shot, "--frames", Frames.ToString(), "--data-dir", Path.Combine(root, "data"));
        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        float scale = png.Width / (float)Screen.Width;

        var faults = new List<string>();
        foreach (var label in labels)
        {
            var m = Measure(png, label, scale);
            if (m.TextPixels < 30) faults.Add($"{label.Name} '{label.Text}': only {m.TextPixels} pixels of its colour found");
            else
            {
                if (m.Contrast < 4.5) faults.Add($"{label.Name} '{label.Text}': contrast {m.Contrast:0.0}:1 with what surrounds its letters");
                if (m.LetterHeight < 14) faults.Add($"{label.Name} '{label.Text}': letters {m.LetterHeight} px tall");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The labels showing once the developer's fight has started, with their boxes in canvas pixels.</summary>
    private static List<HudLabel> FightLabels()
    {
        using var game = new BootedGame(devMode: true);
        game.scene.DevFight!.fightAtStart = true;
        for (int i = 0; i < Frames; i++) game.host.Step();
        var found = new List<HudLabel>();
        foreach (var label in game.scene.Hud.Canvas.GetComponentsInChildren<Label>())
        {
            if (!label.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.Text) || label.Color.A < 0.5f) continue;
            // A floating combat text moves and fades with the frame's timing, so it stands still in neither picture.
            if (label.GetComponent<FloatingText>() is not null) continue;
            found.Add(new HudLabel(label.Name, label.Text, label.Color, label.RectTransform.ScreenRect));
        }
        Assert.NotEmpty(found);
        return found;
    }

    private readonly record struct Reading(int TextPixels, double Contrast, int LetterHeight);

    /// <summary>
    /// The letters are the pixels of the label's colour in its box; what surrounds them is the most
    /// different of the clearly different pixels within five pixels of a letter, in each of four
    /// directions. The contrast is the low tenth of those pairs, so a few lucky pixels cannot carry a
    /// label. The letters' height runs over the letter pixels and the edge pixels next to them that are
    /// nearer the letters' colour than halfway to what surrounds them, as a half-covered pixel is.
    /// </summary>
    private static Reading Measure(PngImage png, HudLabel label, float scale)
    {
        int x0 = Math.Max(0, (int)(label.Box.XMin * scale)), x1 = Math.Min(png.Width - 1, (int)MathF.Ceiling(label.Box.XMax * scale));
        int y0 = Math.Max(0, (int)(label.Box.YMin * scale)), y1 = Math.Min(png.Height - 1, (int)MathF.Ceiling(label.Box.YMax * scale));
        var want = (label.Colour.R * 255f, label.Colour.G * 255f, label.Colour.B * 255f);
        bool IsText(int x, int y) => Distance(png.Pixel(x, y), want) < 40f;
        bool InBox(int x, int y) => x >= x0 && x <= x1 && y >= y0 && y <= y1;
        double textLum = Luminance(want);
        var ratios = new List<double>();
        var apart = new List<float>();
        int count = 0;
        (int, int)[] steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (!IsText(x, y)) continue;
                count++;
                foreach (var (dx, dy) in steps)
                {
                    // The strongest contrast within five pixels beyond the letter: past its soft edge,
                    // whose pixels are still near the letter's colour.
                    double best = 0;
                    float far = 0f;
                    for (int d = 1; d <= 5; d++)
                    {
                        int sx = x + dx * d, sy = y + dy * d;
                        if (!InBox(sx, sy) || IsText(sx, sy)) break;
                        var p = png.Pixel(sx, sy);
                        float distance = Distance(p, want);
                        if (distance < 100f) continue;
                        double l = Luminance((p.R, p.G, p.B));
                        double ratio = (Math.Max(l, textLum) + 0.05) / (Math.Min(l, textLum) + 0.05);
                        if (ratio > best) (best, far) = (ratio, distance);
                    }
                    if (far > 0f)
                    {
                        ratios.Add(best);
                        apart.Add(far);
                    }
                }
            }
        if (ratios.Count == 0) return new Reading(count, 0, 0);
        ratios.Sort();
        apart.Sort();
        float half = apart[apart.Count / 2] / 2f;
        // From each letter pixel up and down through the letter's soft edge.
        int top = int.MaxValue, bottom = -1;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (!IsText(x, y)) continue;
                int up = y, down = y;
                while (up > y0 && y - up < 3 && Distance(png.Pixel(x, up - 1), want) < half) up--;
                while (down < y1 && down - y < 3 && Distance(png.Pixel(x, down + 1), want) < half) down++;
                top = Math.Min(top, up);
                bottom = Math.Max(bottom, down);
            }
        return new Reading(count, ratios[ratios.Count / 10], bottom < 0 ? 0 : bottom - top + 1);
    }

    private static float Distance((byte R, byte G, byte B) p, (float R, float G, float B) c)
    {
        float dr = p.R - c.R, dg = p.G - c.G, db = p.B - c.B;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    private static double Luminance((float R, float G, float B) c) =>
        0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel)
    {
        double v = channel / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
