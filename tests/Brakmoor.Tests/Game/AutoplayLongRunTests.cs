using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Game;

/// <summary>
/// The whole first chapter played by the seeded bot on the booted game, through the pointer only, in
/// frames of a tenth of a second: no error line (the host fails on one), no stall, the save read back
/// equal after every level, no growth of the scene from level to level, and a restart on the save
/// finding the game where the bot left it.
/// </summary>
public sealed class AutoplayLongRunTests
{
    /// <summary>Game seconds a level may take before it counts as a stall (the longest takes about 200).</summary>
    private const float LevelBound = 600f;

    /// <summary>
    /// The share of objects pools may still add in the second half: an item card's stat rows grow to the most
    /// stats an item has shown, the chest reveal's cards to the largest chest. A leak grows with every level.
    /// </summary>
    private const float PoolSlack = 0.05f;

    [Fact]
    public void The_bot_plays_the_first_chapter_through_fights_encounters_loot_chests_and_deaths()
    {
        var store = new MemoryKeyValueStore();
        var log = new LogCapture();
        // A first start: the loading bar, the intro that starts level 1, the tutorial's hints.
        var game = new BootedGame(seed: 7, store: store, throughLoading: true);
        game.host.FrameSeconds = 0.1f;
        var chapters = game.scene.Chapters!;
        int chapterLength = game.content.Levels.chapters.allChapters[0]!.levels.Count;
        var seen = new Seen(game);
        var scene = new List<Dictionary<string, int>>();
        using var watch = new LevelStallWatch(levelBound: LevelBound);
        var bot = new AutoPlayer(seed: 7);

        bool played = AutoplayRun.Play(game.host, bot, watch, () => (!watch.InLevel && chapters.currentLevelIndex >= chapterLength) || watch.LevelsFinished >= 60,
            level =>
            {
                CheckSaveReadsBack(store, game, level);
                scene.Add(SceneCounts());
            });

        Assert.True(played, watch.Stall ?? $"step limit at '{bot.LastDecision}'");
        Assert.Equal(chapterLength, chapters.currentLevelIndex);
        Assert.True(watch.LongestLevel < LevelBound);
        // Every kind of play the chapter holds was met and answered.
        Assert.True(seen.wonFights >= chapterLength, $"{seen.wonFights} fights won");
        Assert.True(seen.deaths >= 1, "the hero died at least once");
        Assert.True(seen.items >= chapterLength, $"{seen.items} items decided");
        Assert.True(seen.chests >= 1, "a chest was opened");
        Assert.True(seen.encounters >= 1, "an encounter was met");
        Assert.Contains(log.Lines, l => l.Message.Contains("tap 'Card/Body'", StringComparison.Ordinal));
        // From level 6 the village: its events decided by a swipe and collected, a building raised.
        Assert.Contains(log.Lines, l => l.Message.Contains($"/{VillageSceneBuilder.EventCardName}'", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message.Contains("[VillageManager] Built", StringComparison.Ordinal));
        Assert.False(store.HasKey(VillageManagerEvents.PendingKey) && !game.scene.Menu!.Village!.Events.IsEventWaitingForChoice);
        // The first start was passed as a new player passes it: the hints followed, the tour closed with its OK.
        Assert.Contains(log.Lines, l => l.Message.Contains("(the hint's)", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message.Contains(TutorialSceneBuilder.OkButtonName, StringComparison.Ordinal));
        Assert.Equal(TutorialSceneBuilder.LastStep + 1, store.GetInt(LoadingScreen.TUTORIAL_SAVE_KEY, -1));
        Assert.Equal(watch.LevelsFinished, seen.deaths + chapterLength);
        NoGrowth(scene);

        var left = (gold: game.scene.Economy!.Wallet.gold, level: chapters.currentLevelIndex, worn: Worn(game));
        game.Dispose();
        log.Dispose();

        // A restart on the save finds the game where the bot left it.
        using var again = new BootedGame(seed: 8, store: store);
        again.host.Step();
        Assert.Equal(left, (again.scene.Economy!.Wallet.gold, again.scene.Chapters!.currentLevelIndex, Worn(again)));
    }

    /// <summary>What the run met, from the game's own events.</summary>
    private sealed class Seen
    {
        public int wonFights, deaths, items, chests, encounters;

        public Seen(BootedGame game)
        {
            game.Battle.OnBattleEnded += won => { if (won) wonFights++; };
            LevelBus.LevelLost += () => deaths++;
            game.scene.Loot!.Manager.OnFinishItemReceiving += _ => items++;
            game.scene.Chests!.Manager.OnFinishOpeningChest += () => chests++;
            var sublevel = game.scene.LevelRun!.Sublevel;
            LevelBus.OnEventCompleted += () =>
            {
                if (sublevel.CurrentSublevelEvent?.eventType is not (SublevelEventType.Enemy or SublevelEventType.Boss or SublevelEventType.PVP or null))
                    encounters++;
            };
        }
    }

    /// <summary>Every record the game keeps is what it holds now: saving again changes nothing, and the records read back to the live values.</summary>
    private static void CheckSaveReadsBack(MemoryKeyValueStore store, BootedGame game, int level)
    {
        var stored = store.Snapshot();
        SaveLoad.instance!.Save();
        var again = store.Snapshot();
        Assert.True(stored.Count == again.Count && stored.All(p => again.TryGetValue(p.Key, out var v) && v == p.Value),
            $"after level {level} a save changed: {string.Join(", ", again.Where(p => !stored.TryGetValue(p.Key, out var v) || v != p.Value).Select(p => p.Key))}");

        Assert.Equal(game.scene.Chapters!.currentLevelIndex, store.GetInt(SaveLoad.CURRENT_LEVEL_KEY, -1));
        Assert.True(SaveJson.TryRead<PlayerProgressSaveData>(store.GetString(SaveLoad.PROGRESS_SAVE_KEY), out var progress, out _, out var problem), problem);
        Assert.Equal(game.scene.Economy!.Wallet.gold, progress!.gold);
        Assert.Equal(game.Battle.deathCount, progress.deathCount);
        Assert.True(SaveJson.TryRead<EquipmentSaveData>(store.GetString(SaveLoad.EQUIPMENT_SAVE_KEY), out var worn, out _, out problem), problem);
        Assert.Equal(Worn(game), string.Join(" ", worn!.equippedItems.Select(i => $"{i.slot}:{i.itemID}")));
    }

    private static string Worn(BootedGame game)
    {
        var equipment = game.scene.Loot!.Equipment;
        var worn = new List<string>();
        for (var slot = EquipmentSlot.Weapon; slot <= EquipmentSlot.None; slot++)
            if (equipment.GetEquippedItem(slot)?.ItemData is { } template) worn.Add($"{slot}:{template.UniqueID}");
        return string.Join(" ", worn);
    }

    // The drum's dressing and the strip's points are the level's own (its map and scenery); everything else should not grow.
    private static bool LevelsOwn(string part) => part == "Ground" || part == "Canvas/DaysStrip";

    /// <summary>
    /// In the second half of the chapter the objects outside the level's own parts stay within the first
    /// half's most, give or take the pools' last steps (and clothing a fight knocked off, which lies loose
    /// until its skin is dressed again).
    /// </summary>
    private static void NoGrowth(List<Dictionary<string, int>> scene)
    {
        int half = scene.Count / 2;
        int Total(Dictionary<string, int> counts) => counts.Where(p => !LevelsOwn(p.Key)).Sum(p => p.Value);
        var peak = scene.Take(half).MaxBy(Total)!;
        for (int i = half; i < scene.Count; i++)
        {
            var grown = scene[i].Where(p => !LevelsOwn(p.Key) && p.Value > peak.GetValueOrDefault(p.Key)).Select(p => $"{p.Key} {peak.GetValueOrDefault(p.Key)} -> {p.Value}");
            Assert.True(Total(scene[i]) <= Total(peak) * (1f + PoolSlack), $"after level {i + 1} the scene grew from {Total(peak)} to {Total(scene[i])}: {string.Join(", ", grown)}");
        }
    }

    /// <summary>Objects under each root, and under each child of the canvas and the drum.</summary>
    private static Dictionary<string, int> SceneCounts()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var root in Scene.Active.Roots)
        {
            var t = root.Transform;
            if (root.Name is not ("Canvas" or "Ground"))
            {
                counts[root.Name] = counts.GetValueOrDefault(root.Name) + Count(t);
                continue;
            }
            string key = root.Name == "Ground" ? "Ground" : null!;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                string part = key ?? $"Canvas/{child.GameObject.Name}";
                counts[part] = counts.GetValueOrDefault(part) + Count(child);
            }
        }
        return counts;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
