namespace Brakmoor.Tests.Window;

/// <summary>The ad break, the death panel and the level-complete panel as the window draws them.</summary>
public sealed class RunEndWindowTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "brakmoor-run-end-" + Guid.NewGuid().ToString("N"));

    public RunEndWindowTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }

    /// <summary>A band in canvas units (1080 x 1920) and the colour expected somewhere in it.</summary>
    private readonly record struct Band(int X, int Y, int W, int H, string Colour, string What);

    private static readonly Dictionary<string, Band[]> Expected = new()
    {
        ["--dev-ad"] = [new(440, 540, 200, 90, "#F1BF37", "the ad's gold title"), new(440, 1750, 200, 60, "#0B0A10", "the ad's dark cover over the game")],
        ["--dev-death"] = [new(300, 1030, 480, 120, "#5FB85A", "the green revive button"), new(340, 1300, 400, 110, "#E0705A", "the red give-up button")],
        ["--dev-complete"] = [new(300, 1150, 480, 120, "#5FB85A", "the green double button"), new(340, 1440, 400, 110, "#D9A62E", "the gold collect button")],
    };

    [WindowTheory]
    [InlineData("--dev-ad")]
    [InlineData("--dev-death")]
    [InlineData("--dev-complete")]
    public void The_panels_that_end_a_level_and_the_ad_break_are_drawn(string option)
    {
        string shot = Path.Combine(root, "shot.png");

        // From level 5 on rewarded ads are open, so the revive button shows.
        var (exit, output) = GameProcess.Run(root, "--level", "5", option, "--screenshot", shot, "--frames", "150", "--data-dir", Path.Combine(root, "data"));

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var png = PngImage.Read(shot);
        float k = png.Width / 1080f;
        foreach (var band in Expected[option])
        {
            var c = Brakmoor.Platform.Color.FromHex(band.Colour);
            int R = (int)(c.R * 255), G = (int)(c.G * 255), B = (int)(c.B * 255);
            Assert.True(png.Any((int)(band.X * k), (int)(band.Y * k), (int)(band.W * k), (int)(band.H * k),
                (r, g, b) => Math.Abs(r - R) + Math.Abs(g - G) + Math.Abs(b - B) < 50), $"{option}: no {band.What}.");
        }
    }
}
