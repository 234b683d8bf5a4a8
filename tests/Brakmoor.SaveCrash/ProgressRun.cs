using System.Globalization;
using Brakmoor.Core;
using Brakmoor.Platform.Storage;

namespace Brakmoor.SaveCrash;

/// <summary>
/// The game's own save, played over and over: the child starts as the game does (the save loads what the
/// folder holds), says "loaded N ok" when every part of the loaded state belongs to one save N (or "loaded N
/// mixed: ..." when not), then makes state N+1, N+2, … in every part and lets a gold change save each,
/// saying "saved N" after each. Given a save number and a step (counted in this run), it kills itself there.
/// </summary>
public static class ProgressRun
{
    public const string Mode = "progress";

    public static int Run(string[] args)
    {
        if (args.Length is not (1 or 3)) return 2;
        var (stopAt, stopStep) = Program.StopOf(args);
        Brakmoor.Platform.Log.ConsoleEnabled = false;

        var store = FileKeyValueStore.InFolder(args[0]);
        int save = 0;
        Program.StopAt(store, () => save, stopAt, stopStep);
        using var scene = new SaveScene(store);
        int n = scene.wallet!.gold;
        string? mixed = Mismatch(scene, n);
        Console.Out.WriteLine(mixed is null ? $"loaded {n} ok" : $"loaded {n} mixed: {mixed}");
        Console.Out.Flush();
        if (mixed is not null) return 5;
        for (save = 1; save <= 100_000; save++)
        {
            Make(scene, n + save);
            // The gold change is the trigger: it saves every record in one flush.
            scene.wallet.AddGold(1);
            if (store.SavesBlocked) return 3;
            Console.Out.WriteLine(FormattableString.Invariant($"saved {n + save}"));
            Console.Out.Flush();
            if (save == stopAt) return 4;
        }
        return 0;
    }

    /// <summary>State N in every part but the gold, which the triggering change brings to N.</summary>
    private static void Make(SaveScene s, int n)
    {
        s.equipment.EquipItem(SaveScene.Item(SaveScene.Sword, n, 0.5f, ItemRarity.Rare, n, 0f));
        s.page!.upgradeId = n;
        s.stats.stats.SetBaseStat(StatType.Damage, n);
        s.battle.deathCount = n;
        s.player.iterationsCount = n;
        s.chapters.currentLevelIndex = n;
        s.chests!.slots = [new ReceivedChestSaveData { hasChest = true, minItems = n, maxItems = n, unlockTimeUtc = new string('t', n % 500) }];
    }

    /// <summary>Null when every part holds state N (0: the fresh scene); else what differs.</summary>
    private static string? Mismatch(SaveScene s, int n)
    {
        var sword = s.equipment.GetEquippedItem(EquipmentSlot.Weapon);
        var chest = s.chests!.loaded is [var only] ? only : null;
        var parts = n == 0
            ? new (string, float, float)[]
            {
                ("sword", sword is null ? 0 : 1, 0), ("upgrade", s.page!.upgradeId, 1), ("damage", s.stats.stats.GetBaseStat(StatType.Damage), SaveScene.AuthoredDamage),
                ("deaths", s.battle.deathCount, 0), ("cycles", s.player.iterationsCount, 1), ("level", s.chapters.currentLevelIndex, 0), ("chests", s.chests.loaded is null ? 0 : 1, 0),
            }
            : new (string, float, float)[]
            {
                ("sword level", sword?.IterationNumber ?? -1, n), ("sword damage", sword?.StatBonuses.damage ?? -1, n), ("upgrade", s.page!.upgradeId, n),
                ("damage", s.stats.stats.GetBaseStat(StatType.Damage), n), ("deaths", s.battle.deathCount, n), ("cycles", s.player.iterationsCount, n),
                ("level", s.chapters.currentLevelIndex, n), ("chest", chest?.minItems ?? -1, n), ("chest text", chest?.unlockTimeUtc.Length ?? -1, n % 500),
            };
        var wrong = parts.Where(p => p.Item2 != p.Item3).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Item1} {p.Item2} not {p.Item3}")).ToList();
        return wrong.Count == 0 ? null : string.Join(", ", wrong);
    }
}
