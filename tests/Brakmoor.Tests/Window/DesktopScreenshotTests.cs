using Brakmoor.Battle;
namespace Brakmoor.Tests.Window;

/// <summary>Starts the real game in a window and looks at the picture it saves.</summary>
public sealed class DesktopScreenshotTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "brakmoor-window-" + Guid.NewGuid().ToString("N"));

    public DesktopScreenshotTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }

    [WindowFact]
    public void A_started_level_is_saved_at_the_window_size_with_sky_above_and_road_below()
    {
        string shot = Path.Combine(root, "shots", "boot.png");
        string data = Path.Combine(root, "data");
        string work = Path.Combine(root, "work");
        Directory.CreateDirectory(work);

        // A level started at once: the menu and the loading screen are out of the way of the world.
        var (exit, output) = GameProcess.Run(work, "--dev-level", "--screenshot", shot, "--frames", "5", "--data-dir", data);

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 24)
            for (int x = 0; x < png.Width; x += 24)
                colours.Add(png.Pixel(x, y));
        Assert.True(colours.Count > 30, $"The picture looks blank: only {colours.Count} colours in a grid of samples.");

        // Between the days strip and the mountains.
        var sky = png.Pixel(png.Width / 2, 220);
        Assert.True(sky.B > sky.R + 40, $"The upper part of the picture should be sky, not {sky}.");
        var road = png.Pixel(png.Width / 2, png.Height - 20);
        Assert.True(road.R > road.B + 40, $"The bottom middle should be the road, not {road}.");

        // The window shows with the loading screen's backdrop and title at once, before the scene draws.
        int launch = output.IndexOf("(the loading screen's backdrop and title)", StringComparison.Ordinal);
        Assert.True(launch >= 0 && launch < output.IndexOf("[Window] The scene's first frame", StringComparison.Ordinal),
            $"Expected the launch picture's first frame before the scene's in:\n{output}");

        // raylib's own captures and anything else stay out of the folder the game was started in.
        Assert.Empty(Directory.GetFileSystemEntries(work));

        // Without a sound device the game plays on silently and says so once.
        int silent = output.Split("[Audio] Playing silently").Length - 1;
        Assert.True(output.Contains("[Audio] Sound device ready", StringComparison.Ordinal) ? silent == 0 : silent == 1,
            $"Expected one line about playing silently, or the sound device, in:\n{output}");
    }

    [WindowFact]
    public void A_developer_fight_shows_both_health_bars_over_the_fighters()
    {
        string shot = Path.Combine(root, "fight.png");

        var (exit, output) = GameProcess.Run(root, "--dev-fight", "--dev-stats", "--screenshot", shot, "--frames", "90", "--data-dir", Path.Combine(root, "data"));

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.Contains("[DevFight] Fight against", output);
        // The fight draws from a handful of atlas pages in a few batches.
        var stats = System.Text.RegularExpressions.Regex.Match(output, @"\[Stats\] frames=90 .* texture_binds=(\d+) batches=(\d+)");
        Assert.True(stats.Success, $"No statistics line in:\n{output}");
        Assert.InRange(int.Parse(stats.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 8);
        Assert.InRange(int.Parse(stats.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 4);
        var png = PngImage.Read(shot);
        // The hero's green bar at the left, the opponent's red one at the right, both full this early.
        // The bars' middle, above the fighters' heads (in window pixels, half the canvas's).
        int barY = (int)((-BattleSceneBuilder.BarTop + (BattleSceneBuilder.BarHeight + 64f) * 0.76f) / 2f);
        var hero = png.Pixel(40, barY);
        Assert.True(hero.G > hero.R + 40 && hero.G > hero.B + 40, $"The hero's bar should be green, not {hero}.");
        var foe = png.Pixel(png.Width - 40, barY);
        Assert.True(foe.R > foe.G + 60 && foe.R > foe.B + 60, $"The opponent's bar should be red, not {foe}.");
    }

    [WindowFact]
    public void The_developer_decision_card_is_pictured_mid_drag_tilted_towards_its_right_option()
    {
        string shot = Path.Combine(root, "swipe.png");

        var (exit, output) = GameProcess.Run(root, "--dev-swipe", "--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(root, "data"));

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var png = PngImage.Read(shot);
        float k = png.Width / 1080f;
        // The card, tinted towards its right option's green, held right of its rest place: its top
        // edge (canvas y 1020 at rest) falls to the right, as a card dragged right tilts clockwise.
        int left = TopOfCard(png, (int)(650 * k), k), right = TopOfCard(png, (int)(920 * k), k);
        Assert.True(left > 0 && right > 0, $"No card found near its top edge (columns gave {left} and {right}).");
        Assert.InRange(right - left, (int)(20 * k), (int)(120 * k));
    }

    /// <summary>The first row from above where a column meets the green-tinted card, or -1.</summary>
    private static int TopOfCard(PngImage png, int x, float k)
    {
        for (int y = (int)(700 * k); y < (int)(1300 * k); y++)
        {
            var (r, g, b) = png.Pixel(x, y);
            if (r > 140 && g > 160 && g > b + 8 && g > r + 5) return y;
        }
        return -1;
    }

    [WindowFact]
    public void A_size_the_player_chose_last_time_is_the_size_the_window_opens_at_with_black_bars_beside_the_canvas()
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), "{\"width\": 360, \"height\": 700}");
        string shot = Path.Combine(root, "chosen.png");

        var (exit, output) = GameProcess.Run(root, "--screenshot", shot, "--frames", "3", "--data-dir", data);

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var png = PngImage.Read(shot);
        Assert.Equal((360, 700), (png.Width, png.Height));
        Assert.Contains("(the size chosen last time)", output);

        // The canvas fits the width (360 x 640): the 30 rows above and below it stay black, the canvas
        // itself is cleared to its own colour only where it lies.
        for (int x = 0; x < png.Width; x += 9)
            foreach (int y in (int[])[0, 15, 29, 670, 685, 699])
                Assert.True(png.Pixel(x, y) == (0, 0, 0), $"The bar pixel {x},{y} should be black, not {png.Pixel(x, y)}.");
        for (int x = 0; x < png.Width; x += 9)
            foreach (int y in (int[])[30, 669])
                Assert.True(png.Pixel(x, y) != (0, 0, 0), $"The canvas's edge pixel {x},{y} should not be a bar's black.");
    }

    [XvfbFact]
    public void On_a_laptop_screen_the_whole_window_fits_in_portrait()
    {
        string shot = Path.Combine(root, "laptop.png");

        var (exit, output) = GameProcess.Run(root, null, ["xvfb-run", "-a", "-s", "-screen 0 1366x768x24"],
            "--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(root, "data"));

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var png = PngImage.Read(shot);
        Assert.Equal((432, 768), (png.Width, png.Height));
        var placed = System.Text.RegularExpressions.Regex.Match(output, @"\[Window\] (\d+)x(\d+) at (-?\d+),(-?\d+) ");
        Assert.True(placed.Success, $"No line saying where the window went:\n{output}");
        int w = int.Parse(placed.Groups[1].Value), h = int.Parse(placed.Groups[2].Value);
        int x = int.Parse(placed.Groups[3].Value), y = int.Parse(placed.Groups[4].Value);
        Assert.True(x >= 0 && y >= 0 && x + w <= 1366 && y + h <= 768, $"The window at {x},{y} ({w}x{h}) leaves the 1366x768 screen.");
    }

    [Fact]
    public void An_unknown_option_is_refused_with_the_usage_and_no_window()
    {
        var (exit, output) = GameProcess.Run(root, "--frobnicate");
        Assert.Equal(2, exit);
        Assert.Contains("Unknown option '--frobnicate'", output);
        Assert.Contains("--screenshot FILE", output);
    }

    [Fact]
    public void A_data_folder_option_naming_a_file_is_refused_at_once_and_the_file_kept()
    {
        string file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "the player's notes");

        var (exit, output) = GameProcess.Run(root, "--data-dir", file, "--screenshot", Path.Combine(root, "x.png"), "--frames", "5");

        Assert.Equal(2, exit);
        Assert.Contains($"The data folder {file} is a file, not a folder", output);
        Assert.Equal("the player's notes", File.ReadAllText(file));
        Assert.False(File.Exists(Path.Combine(root, "x.png")));
        Assert.DoesNotContain("Painted", output);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void A_data_folder_option_naming_no_folder_is_refused_instead_of_using_the_player_s_own(string dir)
    {
        var (exit, output) = GameProcess.Run(root, "--data-dir", dir, "--screenshot", Path.Combine(root, "x.png"), "--frames", "5");

        Assert.Equal(2, exit);
        Assert.Contains($"--data-dir needs a folder, not '{dir}'", output);
        Assert.False(File.Exists(Path.Combine(root, "x.png")));
        Assert.DoesNotContain("Data folder", output);
    }

    /// <summary>Under a file no folder can be made; a folder cannot be written as a picture.</summary>
    [Theory]
    [InlineData("blocker/shot.png", "already exists")]
    [InlineData("shots", "it is a folder")]
    public void A_screenshot_path_that_cannot_be_written_is_refused_before_the_window_opens(string shot, string problem)
    {
        File.WriteAllText(Path.Combine(root, "blocker"), "a file in the way");
        Directory.CreateDirectory(Path.Combine(root, "shots"));
        string data = Path.Combine(root, "data");

        var (exit, output) = GameProcess.Run(root, "--screenshot", Path.Combine(root, shot), "--frames", "5", "--data-dir", data);

        Assert.Equal(2, exit);
        Assert.Contains($"--screenshot {Path.Combine(root, shot)} cannot be written", output);
        Assert.Contains(problem, output);
        Assert.DoesNotContain("Painted", output);
        Assert.False(Directory.Exists(data), "the data folder was made although the game refused to start");
    }

    [Fact]
    public void Without_a_reachable_display_the_game_says_so_and_exits_with_an_error()
    {
        var (exit, output) = GameProcess.Run(root, new Dictionary<string, string?> { ["DISPLAY"] = ":4242", ["WAYLAND_DISPLAY"] = null },
            "--screenshot", Path.Combine(root, "x.png"), "--data-dir", Path.Combine(root, "data"));
        Assert.Equal(1, exit);
        Assert.Contains("No window could be opened: the display :4242 cannot be opened", output);
        Assert.False(File.Exists(Path.Combine(root, "x.png")));
    }
}
