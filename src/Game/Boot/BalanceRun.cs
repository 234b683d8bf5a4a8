using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>
/// The balance measurement: for each seed a fresh game on the headless host, played by the autoplayer from
/// level 1 as far as it gets, buying after every level the stat upgrades its gold pays for. What each
/// attempt at each level came to is gathered into one <see cref="BalanceTable"/>.
/// </summary>
public static class BalanceRun
{
    /// <summary>Tries at one level after which a seed is given up as stuck.</summary>
    public const int MaxTries = 6;

    /// <summary>Game seconds per stepped frame: fights and walks play as in the window, only coarser.</summary>
    private const float FrameSeconds = 0.1f;

    /// <summary>
    /// Plays every seed, each on the shipped art and content read afresh (a game's end clears the art it drew from);
    /// <paramref name="progress"/> hears of each seed once it is done.
    /// </summary>
    /// <exception cref="InvalidDataException">The shipped art or content has faults (logged).</exception>
    public static BalanceTable Measure(IEnumerable<int> seeds, int levels = int.MaxValue, Action<int, string>? progress = null)
    {
        BalanceTable? table = null;
        foreach (int seed in seeds)
        {
            var content = load();
            table ??= new BalanceTable(content);
            string end = PlaySeed(content, seed, Math.Min(levels, table.Levels.Count), table);
            progress?.Invoke(seed, end);
        }
        return table ?? new BalanceTable(load());

        static GameContent load() => GameBoot.LoadArt(GameBoot.ContentFolder) && GameBoot.LoadContent() is { } content
            ? content : throw new InvalidDataException("The shipped art or content has faults; see the log.");
    }

    /// <summary>One seed's game, start to stop; returns how it ended.</summary>
    private static string PlaySeed(GameContent content, int seed, int levels, BalanceTable table)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(seed: seed) { FrameSeconds = FrameSeconds };
        string end;
        try
        {
            StoredSettings.Use(new MemoryKeyValueStore());
            var scene = GameBoot.Build(host, content, startAtMenu: true);
            // A balance player knows the game: no hints to follow.
            if (scene.Services is { } services) services.Features.tutorialEnabled = false;
            using var watch = new LevelStallWatch();
            using var seen = new SeedWatch(scene, table, seed);
            // The upgrades are bought by the measurement after each level, all the gold pays for, so the bot leaves the stats
            // page alone; it visits the village as a player does (its gold buys upgrades too); the challenges are left alone.
            var targets = AutoPlayer.Targets.Where(t => t.Name is not ("MenuTab_Stats" or "Upgrade Button" or "MenuTab_Challenges")).ToArray();
            var bot = new AutoPlayer(seed, maxSteps: 1_000_000, targets: targets);
            var chapters = scene.Chapters!;
            bool played = AutoplayRun.Play(host, bot, watch,
                () => (!watch.InLevel && chapters.currentLevelIndex >= levels) || seen.Stuck,
                _ => seen.AfterLevel(BuyUpgrades(scene, seed)));
            end = seen.Stuck ? $"stuck at level {chapters.currentLevelIndex + 1} after {MaxTries} tries"
                : played ? $"played {levels} levels" : watch.Stall ?? "the bot's step limit";
        }
        catch (Exception e)
        {
            end = $"broke off: {e.Message}";
            Log.Error($"[Balance] Seed {seed} broke off: {e}");
        }
        finally
        {
            try { host.Dispose(); }
            catch (Exception e) { Log.Warning($"[Balance] Seed {seed}: {e.Message}"); }
            GameStatics.Reset();
        }
        return end;
    }

    /// <summary>Every upgrade the wallet pays for, each stat drawn from the seed's two offered; returns how many.</summary>
    private static int BuyUpgrades(BootParts scene, int seed)
    {
        var page = scene.Economy?.StatsPage;
        var menu = scene.Menu?.Menu;
        if (page is null || menu is null || !page.CanAffordUpgrade) return 0;
        // Bought on the stats page, as a player buys them, and back to the chapter page for the next level.
        menu.OpenPage(Brakmoor.Shell.MenuNavigatorUI.StatsPage);
        var random = new Random(seed * 7919 + page.UpgradeId);
        int bought = 0;
        while (page.CanAffordUpgrade && !page.IsChoosing)
        {
            int before = page.UpgradeId;
            page.TryOpenUpgradePanel();
            if (!page.IsChoosing) break;
            if (random.Next(2) == 0) page.OnChooseLeft();
            else page.OnChooseRight();
            if (page.UpgradeId == before) break;
            bought++;
        }
        menu.OpenPage(Brakmoor.Shell.MenuNavigatorUI.ChaptersPage);
        return bought;
    }

    /// <summary>What one seed's game meets, from the game's own events, written into the table.</summary>
    private sealed class SeedWatch : IDisposable
    {
        private readonly BootParts scene;
        private readonly BalanceTable table;
        private readonly int seed;
        private readonly Dictionary<int, int> tries = new();
        private BalanceTable.Attempt? attempt;
        private int goldAtStart;

        private readonly Subscriptions listeners = new();

        public SeedWatch(BootParts scene, BalanceTable table, int seed)
        {
            this.scene = scene;
            this.table = table;
            this.seed = seed;
            LevelBus.LevelStart += OnStart;
            listeners.Add(() => LevelBus.LevelStart -= OnStart);
            LevelBus.LevelCompleted += OnWon;
            listeners.Add(() => LevelBus.LevelCompleted -= OnWon);
            LevelBus.LevelLost += OnLost;
            listeners.Add(() => LevelBus.LevelLost -= OnLost);
            LevelBus.OnLevelFinished += OnFinished;
            listeners.Add(() => LevelBus.OnLevelFinished -= OnFinished);
            var battle = scene.Battle!.Controller;
            battle.OnBattleStarted += OnFight;
            listeners.Add(() => battle.OnBattleStarted -= OnFight);
            battle.OnBattleEnded += OnFightEnded;
            listeners.Add(() => battle.OnBattleEnded -= OnFightEnded);
        }

        public bool Stuck { get; private set; }

        private int Level => scene.Chapters!.currentLevelIndex;

        private int Gold => scene.Economy?.Wallet.gold ?? 0;

        private void OnStart()
        {
            if (LevelBus.IsPVPMode) return;
            tries[Level] = tries.GetValueOrDefault(Level) + 1;
            attempt = new BalanceTable.Attempt(seed, Level, tries[Level]);
            goldAtStart = Gold;
        }

        private void OnWon(bool showReward)
        {
            if (attempt is null || !showReward) return;
            attempt.Won = true;
            attempt.Day = scene.LevelRun!.Strip.CurrentDay;
        }

        private void OnLost()
        {
            if (attempt is null) return;
            attempt.Day = scene.LevelRun!.Strip.CurrentDay;
        }

        private void OnFinished()
        {
            if (attempt is null) return;
            attempt.Gold = Gold - goldAtStart;
        }

        /// <summary>Back in the menu after a level: the upgrades bought with its gold close the attempt.</summary>
        public void AfterLevel(int upgrades)
        {
            if (attempt is null) return;
            attempt.Upgrades = upgrades;
            table.Add(attempt);
            if (!attempt.Won && attempt.Try >= MaxTries) Stuck = true;
            attempt = null;
        }

        private void OnFight(Brakmoor.Platform.Objects.GameObject? enemy)
        {
            var battle = scene.Battle!.Controller;
            if (attempt is null || battle.enemyHealth is not { } foe || battle.playerHealth is not { } hero) return;
            attempt.Fights++;
            attempt.HeroShareAtFights += hero.maxHealth > 0f ? hero.currentHealth / hero.maxHealth : 0f;
            bool boss = battle.currentEnemyType == SublevelEventType.Boss;
            float might = foe.maxHealth * Math.Max(1f, FoeDamage(battle));
            if (boss) attempt.BossMight = Math.Max(attempt.BossMight, might);
            else attempt.ToughestOther = Math.Max(attempt.ToughestOther, might);
            attempt.CurrentFightIsBoss = boss;
        }

        private void OnFightEnded(bool won)
        {
            if (attempt is null || won) return;
            if (attempt.CurrentFightIsBoss) attempt.LostToBoss = true;
        }

        /// <summary>The opponent's damage stat, the other half of how hard it is to beat.</summary>
        private static float FoeDamage(BattleController battle) =>
            battle.enemyComponent?.enemyStats?.GetFinalStat(Brakmoor.Core.StatType.Damage) ?? 1f;

        public void Dispose() => listeners.Release();
    }
}
