using Brakmoor.Platform.Storage;
using Child = Brakmoor.SaveCrash.Program;

namespace Brakmoor.Tests.Platform;

/// <summary>
/// A child process saves the settings over and over and is killed between the steps of a save, or at
/// a random moment; the folder it leaves must open to the last whole save or the one in flight, never
/// to empty settings or a mix of two saves.
/// </summary>
public class SaveCrashTests
{
    /// <summary>Every step of the first save (which has no file to back up) and of three later ones.</summary>
    public static TheoryData<int, string> Stops()
    {
        var data = new TheoryData<int, string> { { 1, "TemporaryWritten" }, { 1, "Renamed" } };
        for (int save = 2; save <= 4; save++)
            foreach (var step in new[] { "TemporaryWritten", "BackupCopied", "BackupRenamed", "Renamed" })
                data.Add(save, step);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_save_killed_between_its_steps_leaves_the_last_save_or_the_one_in_flight(int save, string step)
    {
        using var dir = new TempFolder();
        var (exit, saved) = RunChild(dir.Path, null, save.ToString(System.Globalization.CultureInfo.InvariantCulture), step);
        Assert.True(exit == 137, $"The child should have been killed, but exited with {exit}.");
        Assert.Equal(save - 1, saved);

        // Until the rename, the old file stands; only the first save has none, and its complete
        // temporary file takes the missing file's place.
        int expected = step == "Renamed" || save == 1 ? save : save - 1;
        AssertOpensTo(dir.Path, expected);
    }

    [Fact]
    public void Saves_killed_at_random_moments_leave_the_last_save_or_the_one_in_flight()
    {
        var random = new Random(20261227);
        var runs = Enumerable.Range(0, 20).Select(_ => (AfterSaves: random.Next(1, 6), DelayTicks: random.Next(0, 30_000))).ToArray();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, run =>
        {
            using var dir = new TempFolder();
            var (_, saved) = RunChild(dir.Path, run, null, null);
            Assert.True(saved >= run.AfterSaves, $"The child was killed before its save {run.AfterSaves}.");
            var opened = FileKeyValueStore.InFolder(dir.Path);
            int at = opened.GetInt("save");
            Assert.True(at == saved || at == saved + 1, $"After {saved} finished saves the folder opened to save {at}.");
            AssertOpensTo(dir.Path, at);
        });
    }

    private static void AssertOpensTo(string folder, int save)
    {
        var store = FileKeyValueStore.InFolder(folder);
        Assert.NotEqual(StoreOrigin.Fresh, store.Origin);
        Assert.False(store.SavesBlocked);
        Assert.Equal(save, store.GetInt("save"));
        for (int k = 0; k < Child.Keys; k++) Assert.Equal(Child.Text(save, k), store.GetString($"k{k}"));
        // And the game saves on from there.
        Child.Fill(store, save + 1);
        Assert.True(store.Save());
        Assert.Equal(save + 1, FileKeyValueStore.InFolder(folder).GetInt("save"));
    }

    /// <summary>
    /// Runs the child until it kills itself at the given save and step, or until the test kills it a
    /// while after its save number <c>AfterSaves</c>; returns its exit code and the last save it finished.
    /// </summary>
    private static (int Exit, int Saved) RunChild(string folder, (int AfterSaves, int DelayTicks)? killLater, string? save, string? step)
    {
        string[] args = save is null ? [folder] : [folder, save, step!];
        int saved = 0;
        var (exit, _) = CrashChild.Run(args, line =>
        {
            if (!line.StartsWith("saved ", StringComparison.Ordinal)) return false;
            saved = int.Parse(line.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture);
            if (killLater is not { } k || saved != k.AfterSaves) return false;
            CrashChild.Spin(k.DelayTicks);
            return true;
        });
        return (exit, saved);
    }
}
