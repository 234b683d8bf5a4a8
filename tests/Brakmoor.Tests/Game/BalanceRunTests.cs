using Brakmoor.Boot;

namespace Brakmoor.Tests.Game;

/// <summary>The balance measurement on the shipped content: what it records of each try, and its table.</summary>
public sealed class BalanceRunTests
{
    [Fact]
    public void Two_seeds_play_the_first_levels_and_the_table_counts_every_try_its_gold_and_the_upgrades_it_bought()
    {
        var ends = new List<string>();

        var table = BalanceRun.Measure( [3, 4], levels: 2, progress: (seed, end) => ends.Add($"{seed}: {end}"));

        Assert.True(ends.SequenceEqual(["3: played 2 levels", "4: played 2 levels"]), string.Join("\n", ends));
        foreach (int seed in new[] { 3, 4 })
        {
            var tries = table.Attempts.Where(a => a.Seed == seed).ToList();
            // Each level is tried until won, in order, and only a lost try is tried again.
            Assert.Equal([0, 1], tries.Where(a => a.Won).Select(a => a.Level));
            Assert.All(tries, a => Assert.Equal(a.Won, a == tries.Last(t => t.Level == a.Level)));
            Assert.All(tries, a => Assert.True(a.Fights >= 1 && a.Day >= 1, $"level {a.Level + 1}: {a.Fights} fights, day {a.Day}"));
            // A won level pays at least one upgrade, and the measurement buys it.
            Assert.All(tries.Where(a => a.Won), a => Assert.True(a.Gold > 0 && a.Upgrades >= 1, $"level {a.Level + 1}: {a.Gold} gold, {a.Upgrades} upgrades"));
        }
        Assert.Equal(2, table.Reach(0).reached);
        Assert.InRange(table.WinRate(0), 0.01f, 1f);
        var text = table.Format();
        Assert.StartsWith("| level | seeds | tries | win rate |", text);
        Assert.Contains("| 1.1 The Old Road | 2 |", text);
        Assert.Contains("| 1.2 Reedwater Crossing | 2 |", text);
        Assert.DoesNotContain("1.3", text);
        // The lines a measurement split over processes passes read back to the same tries.
        Assert.All(table.Attempts, a => Assert.Equal(BalanceTable.Line(a), BalanceTable.Line(BalanceTable.Parse(BalanceTable.Line(a))!)));
        Assert.Null(BalanceTable.Parse("seed 3: played 2 levels"));
    }
}
