using System.Diagnostics;

namespace Brakmoor.Tests.Window;

/// <summary>Starts the built desktop game as its own process and collects what it prints.</summary>
internal static class GameProcess
{
    public static (int Exit, string Output) Run(string workingDir, params string[] args) => Run(workingDir, null, [], args);

    public static (int Exit, string Output) Run(string workingDir, Dictionary<string, string?>? env, params string[] args) =>
        Run(workingDir, env, [], args);

    /// <summary>Runs the game, through <paramref name="wrapper"/> (a command and its arguments) when one is given.</summary>
    public static (int Exit, string Output) Run(string workingDir, Dictionary<string, string?>? env, string[] wrapper, params string[] args) =>
        RunGame(FindGame(), workingDir, env, wrapper, args);

    /// <summary>The folder the built game runs from, content and all.</summary>
    public static string GameFolder => Path.GetDirectoryName(FindGame())!;

    /// <summary>Runs a copy of the game (its Brakmoor.Desktop.dll in <paramref name="gameFolder"/>).</summary>
    public static (int Exit, string Output) RunCopy(string gameFolder, string workingDir, params string[] args) =>
        RunGame(Path.Combine(gameFolder, "Brakmoor.Desktop.dll"), workingDir, null, [], args);

    /// <summary>Starts a copy of the game with its output redirected, for a test that acts while it runs.</summary>
    public static Process StartCopy(string gameFolder, string workingDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = workingDir, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(gameFolder, "Brakmoor.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static (int Exit, string Output) RunGame(string dll, string workingDir, Dictionary<string, string?>? env, string[] wrapper, string[] args)
    {
        var psi = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : "dotnet") { WorkingDirectory = workingDir, RedirectStandardOutput = true, RedirectStandardError = true };
        for (int i = 1; i < wrapper.Length; i++) psi.ArgumentList.Add(wrapper[i]);
        if (wrapper.Length > 0) psi.ArgumentList.Add("dotnet");
        if (env is not null)
            foreach (var (key, value) in env)
            {
                if (value is null) psi.Environment.Remove(key);
                else psi.Environment[key] = value;
            }
        psi.ArgumentList.Add(dll);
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

    /// <summary>The desktop game built beside this test assembly's configuration.</summary>
    private static string FindGame()
    {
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
