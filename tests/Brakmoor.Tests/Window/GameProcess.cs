using System.Diagnostics;

namespace Brakmoor.Tests.Window;

/// <summary>
/// Starts the built desktop game as its own process and collects what it prints: the assembly built
/// beside the tests, or the player's build when <see cref="PlayerBuildVariable"/> names its executable.
/// </summary>
internal static class GameProcess
{
    /// <summary>Names the player's (natively compiled) executable, for the window tests to run instead of the built assembly.</summary>
    public const string PlayerBuildVariable = "BRAKMOOR_GAME";

    public static (int Exit, string Output) Run(string workingDir, params string[] args) => Run(workingDir, null, [], args);

    public static (int Exit, string Output) Run(string workingDir, Dictionary<string, string?>? env, params string[] args) =>
        Run(workingDir, env, [], args);

    /// <summary>Runs the game, through <paramref name="wrapper"/> (a command and its arguments) when one is given.</summary>
    public static (int Exit, string Output) Run(string workingDir, Dictionary<string, string?>? env, string[] wrapper, params string[] args) =>
        RunGame(FindGame(), workingDir, env, wrapper, args);

    /// <summary>The folder the built game runs from, content and all.</summary>
    public static string GameFolder => Path.GetDirectoryName(FindGame())!;

    /// <summary>Runs a copy of the game (its assembly or executable in <paramref name="gameFolder"/>).</summary>
    public static (int Exit, string Output) RunCopy(string gameFolder, string workingDir, params string[] args) =>
        RunGame(Path.Combine(gameFolder, Path.GetFileName(FindGame())), workingDir, null, [], args);

    /// <summary>Starts a copy of the game with its output redirected, for a test that acts while it runs.</summary>
    public static Process StartCopy(string gameFolder, string workingDir, params string[] args)
    {
        var game = Path.Combine(gameFolder, Path.GetFileName(FindGame()));
        bool native = IsNative(game);
        var psi = new ProcessStartInfo(native ? game : "dotnet") { WorkingDirectory = workingDir, RedirectStandardOutput = true, RedirectStandardError = true };
        if (!native) psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    // The player's build runs by itself; the assembly through the dotnet host.
    private static bool IsNative(string game) => !game.EndsWith(".dll", StringComparison.Ordinal);

    private static (int Exit, string Output) RunGame(string game, string workingDir, Dictionary<string, string?>? env, string[] wrapper, string[] args)
    {
        bool native = IsNative(game);
        string start = native ? game : "dotnet";
        var psi = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : start) { WorkingDirectory = workingDir, RedirectStandardOutput = true, RedirectStandardError = true };
        for (int i = 1; i < wrapper.Length; i++) psi.ArgumentList.Add(wrapper[i]);
        if (wrapper.Length > 0) psi.ArgumentList.Add(start);
        if (env is not null)
            foreach (var (key, value) in env)
            {
                if (value is null) psi.Environment.Remove(key);
                else psi.Environment[key] = value;
            }
        if (!native) psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A hang guard only: a healthy run takes a second or two.
        if (!process.WaitForExit(120_000))
        {
            process.Kill(true);
            return (-1, "The game did not exit within two minutes.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The player's build when one is named, else the desktop game built beside this test assembly's configuration.</summary>
    private static string FindGame()
    {
        if (Environment.GetEnvironmentVariable(PlayerBuildVariable) is { Length: > 0 } player)
        {
            var full = Path.GetFullPath(player);
            return File.Exists(full) ? full : throw new FileNotFoundException($"{PlayerBuildVariable} names {full}, which does not exist; publish the player's build first (dotnet publish src/Desktop).");
        }
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, framework, "Brakmoor.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"Brakmoor.Desktop.dll ({configuration}, {framework}) was not found above {here.FullName}; build the solution first.");
    }
}
