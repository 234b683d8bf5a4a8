namespace Brakmoor.Tests.Window;

/// <summary>
/// A copy of the built game with one fault in its content: the start is refused after the window has
/// opened unshown and the art began painting on other cores, and ends with exit code 1 every time,
/// with the painting and packing let finish before the font and the window go.
/// </summary>
public sealed class RefusedStartTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "brakmoor-refused-" + Guid.NewGuid().ToString("N"));

    public RefusedStartTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }

    [WindowTheory]
    [InlineData("abilities/abilities.json", "\"tiers\"", "\"minLevel\": -5, \"tiers\"", "The content has faults")]
    [InlineData("art/world.json", "\"shapes\"", "\"shapes\": 5, \"xshapes\"", "The art has faults")]
    public void A_refused_start_ends_with_exit_code_1_every_time(string file, string find, string replace, string refusal)
    {
        string game = Path.Combine(root, "game");
        Copy(GameProcess.GameFolder, game);
        string path = Path.Combine(game, "content", file);
        string text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} holds no {find}");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        for (int run = 0; run < 5; run++)
        {
            var (exit, output) = GameProcess.RunCopy(game, root, "--data-dir", Path.Combine(root, "data"));
            Assert.True(exit == 1, $"Start {run + 1} ended with {exit}:\n{output}");
            Assert.Contains(refusal, output);
        }
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
