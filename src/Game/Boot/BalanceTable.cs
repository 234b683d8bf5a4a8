using System.Globalization;
using System.Text;

namespace Brakmoor.Boot;

/// <summary>
/// What the balance measurement saw, attempt by attempt, and its table per level: how often it is won, at which
/// try, where a lost try ended, what it pays, what that buys, and how hard its fights are.
/// </summary>
public sealed class BalanceTable
{
    /// <summary>One level, as the table names it: its number over all chapters, its chapter and its name.</summary>
    public sealed record LevelName(int Number, int Chapter, int InChapter, string Name);

    /// <summary>One try at one level by one seed.</summary>
    public sealed class Attempt(int seed, int level, int attempt)
    {
        public int Seed { get; } = seed;
        public int Level { get; } = level;
        public int Try { get; } = attempt;
        public bool Won { get; set; }
        public int Day { get; set; }
        public int Gold { get; set; }
        public int Upgrades { get; set; }
        public int Fights { get; set; }
        /// <summary>The hero's health share at the start of each fight, summed.</summary>
        public float HeroShareAtFights { get; set; }
        /// <summary>Health times damage of the hardest opponent met that was not the boss, and of the boss.</summary>
        public float ToughestOther { get; set; }
        public float BossMight { get; set; }
        public float ToughestFoe => Math.Max(ToughestOther, BossMight);
        public bool CurrentFightIsBoss { get; set; }
        public bool LostToBoss { get; set; }
    }

    private readonly List<Attempt> attempts = new();

    public BalanceTable(GameContent content)
    {
        var chapters = content.Levels.chapters.allChapters;
        int number = 0;
        for (int c = 0; c < chapters.Length; c++)
        {
            var levels = chapters[c]?.levels ?? [];
            for (int l = 0; l < levels.Count; l++) Levels.Add(new LevelName(++number, c + 1, l + 1, levels[l].levelName));
        }
    }

    public List<LevelName> Levels { get; } = new();

    public IReadOnlyList<Attempt> Attempts => attempts;

    public void Add(Attempt attempt) => attempts.Add(attempt);

    /// <summary>One attempt as a line of figures, for a measurement split over processes.</summary>
    public static string Line(Attempt a) => string.Join(',', new object[]
    {
        a.Seed, a.Level, a.Try, a.Won ? 1 : 0, a.Day, a.Gold, a.Upgrades, a.Fights, a.HeroShareAtFights, a.ToughestOther, a.BossMight, a.LostToBoss ? 1 : 0,
    }.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));

    /// <summary>An attempt read back from its <see cref="Line"/>; null for any other line.</summary>
    public static Attempt? Parse(string line)
    {
        var f = line.Split(',');
        if (f.Length != 12) return null;
        var n = new double[f.Length];
        for (int i = 0; i < f.Length; i++)
            if (!double.TryParse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i])) return null;
        return new Attempt((int)n[0], (int)n[1], (int)n[2])
        {
            Won = n[3] != 0, Day = (int)n[4], Gold = (int)n[5], Upgrades = (int)n[6], Fights = (int)n[7],
            HeroShareAtFights = (float)n[8], ToughestOther = (float)n[9], BossMight = (float)n[10], LostToBoss = n[11] != 0,
        };
    }

    /// <summary>Seeds that reached the level, and the share of them that won it at the first or second try.</summary>
    public (int reached, float byTwo) Reach(int level)
    {
        var seeds = attempts.Where(a => a.Level == level).Select(a => a.Seed).Distinct().ToList();
        int byTwo = seeds.Count(s => attempts.Any(a => a.Seed == s && a.Level == level && a.Won && a.Try <= 2));
        return (seeds.Count, seeds.Count == 0 ? 0f : byTwo / (float)seeds.Count);
    }

    /// <summary>Wins over tries at the level.</summary>
    public float WinRate(int level)
    {
        var at = attempts.Where(a => a.Level == level).ToList();
        return at.Count == 0 ? 0f : at.Count(a => a.Won) / (float)at.Count;
    }

    /// <summary>The table, one line per level reached, and per chapter how its boss compares with its other opponents.</summary>
    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine("| level | seeds | tries | win rate | won by 2nd try | days (lost tries end at) | gold a try | upgrades | hero health at fights | hardest foe (hp x dmg) | lost to boss |");
        text.AppendLine("| --- | ---: | ---: | ---: | ---: | --- | ---: | ---: | ---: | ---: | ---: |");
        foreach (var name in Levels)
        {
            int index = name.Number - 1;
            var at = attempts.Where(a => a.Level == index).ToList();
            if (at.Count == 0) continue;
            var (reached, byTwo) = Reach(index);
            var won = at.Where(a => a.Won).ToList();
            var lost = at.Where(a => !a.Won).ToList();
            string days = won.Count > 0 ? won.Max(a => a.Day).ToString(c) : "?";
            string lostAt = lost.Count > 0 ? string.Format(c, "{0:0.0}", lost.Average(a => a.Day)) : "-";
            int fights = at.Sum(a => a.Fights);
            float share = fights == 0 ? 0f : at.Sum(a => a.HeroShareAtFights) / fights;
            float upgrades = at.Sum(a => a.Upgrades) / (float)reached;
            text.AppendLine(string.Format(c, "| {0}.{1} {2} | {3} | {4} | {5:0}% | {6:0}% | {7} ({8}) | {9:0} | {10:0.0} | {11:0}% | {12:0}{13} | {14} of {15} |",
                name.Chapter, name.InChapter, name.Name, reached, at.Count, 100f * WinRate(index), 100f * byTwo, days, lostAt,
                at.Average(a => a.Gold), upgrades, 100f * share, at.Average(a => a.ToughestFoe), at.Any(a => a.BossMight > a.ToughestOther) ? " (boss)" : "",
                lost.Count(a => a.LostToBoss), lost.Count));
        }
        foreach (var chapter in Levels.GroupBy(l => l.Chapter))
        {
            var indices = chapter.Select(l => l.Number - 1).ToHashSet();
            var at = attempts.Where(a => indices.Contains(a.Level)).ToList();
            if (at.Count == 0) continue;
            float boss = at.Select(a => a.BossMight).DefaultIfEmpty(0f).Max();
            var others = at.Select(a => a.ToughestOther).DefaultIfEmpty(0f);
            text.AppendLine(string.Format(c, "Chapter {0}: its boss {1:0} (hp x dmg), its hardest other foe {2:0}.", chapter.Key, boss, others.Max()));
        }
        return text.ToString();
    }
}
