using Brakmoor.Run;
namespace Brakmoor.Tests.Window;

/// <summary>The chest slots and the reveal as the window draws them.</summary>
public sealed class ChestWindowTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "brakmoor-chests-" + Guid.NewGuid().ToString("N"));

    public ChestWindowTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }

    [WindowFact]
    public void The_slots_show_their_rarities_and_a_countdown_only_on_the_waiting_chests()
    {
        string shot = Path.Combine(root, "slots.png");

        // From level 5 on rewarded ads are open, so chests wait.
        var (exit, output) = GameProcess.Run(root, "--level", "5", "--dev-chests", "--screenshot", shot, "--frames", "150", "--data-dir", Path.Combine(root, "data"));

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        var png = PngImage.Read(shot);
        float k = png.Width / 1080f;
        (int R, int G, int B)[] frames = [(63, 143, 224), (166, 91, 224), (241, 191, 55)];
        // The slots sit on the chapter page, shrunk about the foot of their band: a point of the
        // 1008 x 440 row (from its top left) in canvas pixels from the screen's top left.
        const float s = ChapterPageBuilder.ChestBandScale;
        int X(float x) => (int)((540f + (x - 504f) * s) * k);
        int Y(float y) => (int)((1920f - ChapterPageBuilder.ChestBandBottom - (440f - y) * s) * k);
        for (int slot = 0; slot < 3; slot++)
        {
            int centre = 504 + (slot - 1) * 344;
            var colour = frames[slot];
            Assert.True(png.Any(X(centre - 130), Y(60), (int)(24 * s * k), (int)(180 * s * k),
                (r, g, b) => Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 60), $"Slot {slot + 1} has no frame of its rarity's colour.");
            // The countdown's light text in the band under the rarity: only where the chest still waits.
            bool timer = png.Any(X(centre - 100), Y(312), (int)(200 * s * k), (int)(40 * s * k), static (r, g, b) => r > 225 && g > 215 && b > 195);
            Assert.True(timer == (slot > 0), $"Slot {slot + 1}: countdown shown {timer}.");
        }
    }
}
