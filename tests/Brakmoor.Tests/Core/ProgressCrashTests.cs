using System.Globalization;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Core;

/// <summary>
/// A child process plays the game's save over and over (every part of the progress changes before each
/// save) and is killed, between the steps of a save or at random moments; the next start must load, in
/// every part, the last whole save or the one in flight, never a mix and never a fresh game.
/// </summary>
public class ProgressCrashTests
{
    private static readonly string[] Steps = ["TemporaryWritten", "BackupCopied", "BackupRenamed", "Renamed"];

    /// <summary>Starts the game in the folder, and lets it save the given number of times before it is killed.</summary>
    private static (int Loaded, int LastSaved) Run(string folder, int? saves = null, string? step = null, Func<int, bool>? killAfterSave = null, TimeSpan? killAt = null)
    {
        string[] args = saves is { } n ? ["progress", folder, n.ToString(CultureInfo.InvariantCulture), step!] : ["progress", folder];
        int loaded = -1, saved = -1;
        var (_, lines) = CrashChild.Run(args, line =>
        {
            if (line.StartsWith("loaded ", StringComparison.Ordinal))
            {
                Assert.True(line.EndsWith(" ok", StringComparison.Ordinal), $"The game started on a mixed save: {line}");
                loaded = int.Parse(line.AsSpan(7, line.IndexOf(' ', 7) - 7), CultureInfo.InvariantCulture);
                saved = loaded;
                return killAfterSave?.Invoke(0) == true;
            }
            if (!line.StartsWith("saved ", StringComparison.Ordinal)) return false;
            saved = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
            return killAfterSave?.Invoke(saved - loaded) == true;
        }, killAt);
        Assert.DoesNotContain(lines, l => l.Contains("mixed", StringComparison.Ordinal));
        return (loaded, saved);
    }

    [Fact]
    public void A_save_killed_between_its_steps_leaves_the_last_save_or_the_one_in_flight()
    {
        Parallel.ForEach(Steps, step =>
        {
            using var dir = new TempFolder();
            // Three whole saves, then save 5 (the second of the next start) stops at the step.
            Run(dir.Path, 3, "Renamed");
            var (loaded, saved) = Run(dir.Path, 2, step);
            Assert.Equal((3, 4), (loaded, saved));
            int expected = step == "Renamed" ? 5 : 4;
            Assert.Equal(expected, Run(dir.Path, 1, "TemporaryWritten").Loaded);
        });
    }

    [Fact]
    public void Saves_killed_at_random_moments_always_start_again_on_a_whole_save()
    {
        const int Chains = 8, KillsPerChain = 30;
        Parallel.For(0, Chains, new ParallelOptions { MaxDegreeOfParallelism = Chains }, chain =>
        {
            var random = new Random(20261227 + chain);
            using var dir = new TempFolder();
            int lastSeen = 0;
            for (int kill = 0; kill < KillsPerChain; kill++)
            {
                (int Loaded, int LastSaved) run;
                if (random.Next(4) == 0)
                {
                    // Anywhere from the process start on: while it starts, loads, or saves.
                    run = Run(dir.Path, killAt: TimeSpan.FromMilliseconds(random.Next(60, 260)));
                }
                else
                {
                    int after = random.Next(0, 5), ticks = random.Next(0, 40_000);
                    run = Run(dir.Path, killAfterSave: done =>
                    {
                        if (done != after) return false;
                        CrashChild.Spin(ticks);
                        return true;
                    });
                }
                if (run.Loaded < 0) continue; // killed before it had loaded: nothing to see yet
                Assert.True(run.Loaded == lastSeen || run.Loaded == lastSeen + 1,
                    $"Chain {chain}, kill {kill}: the last whole save was {lastSeen}, but the game started on {run.Loaded}.");
                lastSeen = run.LastSaved;
            }
            Assert.True(lastSeen > 0, $"Chain {chain} never saved.");
        });
    }
}
