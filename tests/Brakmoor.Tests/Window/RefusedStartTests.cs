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
        Break(Path.Combine(game, "content", file), find, replace);

        for (int run = 0; run < 5; run++)
        {
            var (exit, output) = GameProcess.RunCopy(game, root, "--data-dir", Path.Combine(root, "data"));
            Assert.True(exit == 1, $"Start {run + 1} ended with {exit}:\n{output}");
            Assert.Contains(refusal, output);
            Assert.DoesNotContain("First frame", output);
        }
    }

    /// <summary>
    /// The text of the art is held on a gate while the content is refused: the start must wait for that
    /// painting to end before the font and the window go, and only then end with exit code 1. Before, the
    /// font was let go under the painting and the process ended with the painting still running.
    /// </summary>
    [WindowFact]
    public void A_refused_start_lets_the_held_text_painting_end_before_the_font_goes()
    {
        string game = Path.Combine(root, "game");
        Copy(GameProcess.GameFolder, game);
        // A fault found only against the art: the skins are in and the text is painting when it is refused.
        Break(Path.Combine(game, "content", "abilities", "abilities.json"), "\"Abilities/ComboMaster\"", "\"Abilities/NoSuchIcon\"");
        string gate = Path.Combine(root, "gate");
        string data = Path.Combine(root, "data");

        var output = new System.Text.StringBuilder();
        var refusedWhileHeld = new TaskCompletionSource();
        bool refused = false, held = false;
        void Read(string? line)
        {
            if (line is null) return;
            lock (output)
            {
                output.AppendLine(line);
                refused |= line.Contains("The content has faults", StringComparison.Ordinal);
                held |= line.Contains("[Dev] The art's text waits for", StringComparison.Ordinal);
                if (refused && held) refusedWhileHeld.TrySetResult();
            }
        }
        using var process = GameProcess.StartCopy(game, root, "--data-dir", data, "--dev-hold-text", gate);
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // Hang guards only: the refusal comes within seconds, and the start ends once the gate opens.
        var exited = process.WaitForExitAsync();
        Task.WaitAny([refusedWhileHeld.Task, exited], TimeSpan.FromMinutes(1));
        bool both = refusedWhileHeld.Task.IsCompleted;
        File.WriteAllText(gate, "");
        bool ended = process.WaitForExit(TimeSpan.FromMinutes(1));
        if (!ended) process.Kill(true);
        process.WaitForExit();
        string said;
        lock (output) said = output.ToString();

        Assert.True(both, $"The start was not refused while its text was held:\n{said}");
        Assert.True(ended, $"The start did not end once the text painting went on:\n{said}");
        Assert.True(process.ExitCode == 1, $"The start ended with {process.ExitCode}:\n{said}");
        Assert.DoesNotContain("let go while text is still being painted", said);
        string log = File.ReadAllText(Path.Combine(data, "brakmoor.log"));
        int refusal = log.IndexOf("The content has faults", StringComparison.Ordinal);
        int paintedOn = log.IndexOf("[Dev] The art's text is painted on.", StringComparison.Ordinal);
        Assert.True(refusal >= 0 && paintedOn > refusal, $"The held painting did not end before the start did:\n{log}");
    }

    private static void Break(string path, string find, string replace)
    {
        string text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{path} holds no {find}");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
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
