namespace Brakmoor.Tests.Window;

/// <summary>The stats page and the currency counters as the window draws them.</summary>
public sealed class StatsPageWindowTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "brakmoor-stats-" + Guid.NewGuid().ToString("N"));

    public StatsPageWindowTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }

    [WindowFact]
    public void The_stats_page_shows_nine_rows_under_the_gold_and_settler_counters()
    {
        string shot = Path.Combine(root, "stats.png");

        var (exit, output) = GameProcess.Run(root, "--dev-stats-page", "--screenshot", shot, "--frames", "150", "--data-dir", Path.Combine(root, "data"));

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var png = PngImage.Read(shot);
        float k = png.Width / 1080f;
        // Down the gap between the descriptions and the values: one parchment band per stat row.
        int rows = 0;
        bool inRow = false;
        for (int y = (int)(280 * k); y < (int)(1600 * k); y++)
        {
            var (r, g, b) = png.Pixel((int)(820 * k), y);
            bool parchment = r > 225 && g > 215 && b > 195 && r - b < 45;
            if (parchment && !inRow) rows++;
            inRow = parchment;
        }
        Assert.Equal(9, rows);
        // The gold counter's coin in the top left corner.
        Assert.True(png.Any((int)(40 * k), (int)(40 * k), (int)(100 * k), (int)(100 * k), static (r, g, b) => r > 200 && g > 150 && b < 90),
            "No gold coin in the top left corner.");
        // The settlers counter below it: its figure's blue coat.
        Assert.True(png.Any((int)(40 * k), (int)(150 * k), (int)(100 * k), (int)(95 * k), static (r, g, b) => b > 110 && b > r + 40),
            "No settler figure under the gold counter.");
    }
}
