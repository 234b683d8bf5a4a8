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
        for (int slot = 0; slot < 3; slot++)
        {
            int centre = 540 + (slot - 1) * 344;
            var colour = frames[slot];
            Assert.True(png.Any((int)((centre - 130) * k), (int)(800 * k), (int)(24 * k), (int)(180 * k),
                (r, g, b) => Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 60), $"Slot {slot + 1} has no frame of its rarity's colour.");
            // The countdown's light text in the band under the rarity: only where the chest still waits.
            bool timer = png.Any((int)((centre - 100) * k), (int)(1052 * k), (int)(200 * k), (int)(40 * k), static (r, g, b) => r > 225 && g > 215 && b > 195);
            Assert.True(timer == (slot > 0), $"Slot {slot + 1}: countdown shown {timer}.");
        }
    }
}
