using System.Diagnostics;

namespace Brakmoor.Tests.Platform;

/// <summary>Runs the save-crash child process and kills it where a test says.</summary>
internal static class CrashChild
{
    /// <summary>
    /// Runs the child with the arguments. <paramref name="killAfter"/> is told each line it writes and kills it
    /// by returning true; <paramref name="killAt"/> kills it that long after its start, whatever it is doing.
    /// Returns its exit code (137 when killed) and every line it wrote.
    /// </summary>
    public static (int Exit, List<string> Lines) Run(IEnumerable<string> args, Func<string, bool>? killAfter = null, TimeSpan? killAt = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brakmoor.SaveCrash.dll"));
        foreach (var arg in args) psi.ArgumentList.Add(arg);
        using var child = Process.Start(psi)!;
        var stderr = child.StandardError.ReadToEndAsync();
        using var timer = killAt is { } at ? new Timer(_ => TryKill(child), null, at, Timeout.InfiniteTimeSpan) : null;
        var lines = new List<string>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            lines.Add(line);
            if (killAfter?.Invoke(line) == true) TryKill(child);
        }
        // A hang guard only: a run takes a fraction of a second.
        if (!child.WaitForExit(60_000)) { TryKill(child); Assert.Fail("The child did not stop within a minute."); }
        Assert.True(child.ExitCode != 3, $"The child could not save: {stderr.Result}");
        return (child.ExitCode, lines);
    }

    /// <summary>Waits about the given number of 100 ns ticks without sleeping, for kills between the steps of one save.</summary>
    public static void Spin(int ticks)
    {
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedTicks < ticks * (Stopwatch.Frequency / 10_000_000.0)) Thread.SpinWait(10);
    }

    private static void TryKill(Process child)
    {
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }
}
