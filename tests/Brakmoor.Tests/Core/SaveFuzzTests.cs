using System.Text.RegularExpressions;
using Brakmoor.Core;
using Brakmoor.Platform.Storage;
using Brakmoor.SaveCrash;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Core;

/// <summary>
/// Thousands of damaged stores: the game starts on each and saves once. Nothing may throw or hang, and
/// whatever stood under a record key before is either still there, read as a record, or kept under a copy key.
/// </summary>
public partial class SaveFuzzTests
{
    private static readonly string[] RecordKeys = [SaveLoad.EQUIPMENT_SAVE_KEY, SaveLoad.PROGRESS_SAVE_KEY, SaveLoad.CHEST_SAVE_KEY];

    // The error lines the damage may cause; anything else (a thrown callback, say) still fails the test.
    private static readonly string[] Expected = ["could not be read", "[Storage] "];

    /// <summary>The three records of a played game.</summary>
    private static Dictionary<string, string> GoodRecords()
    {
        var store = new MemoryKeyValueStore();
        using (var s = new SaveScene(store))
        {
            SaveLoadTests.Play(s);
            s.chests!.slots.Add(new ReceivedChestSaveData { hasChest = true, unlockTimeUtc = "2026-12-27T18:00:00.0000000Z" });
            s.save.Save();
        }
        return RecordKeys.ToDictionary(k => k, k => store.GetString(k));
    }

    [GeneratedRegex("-?[0-9][0-9.eE+-]*")]
    private static partial Regex Number();

    [GeneratedRegex("\"[^\"]*\"")]
    private static partial Regex Text();

    /// <summary>One damaged form of a record: the kind of damage by number, its place drawn from the source.</summary>
    private static StoredValue Mutate(string record, int kind, Random r)
    {
        switch (kind)
        {
            case 0: // bit flips, which may leave lone surrogates and control characters
            {
                var chars = record.ToCharArray();
                for (int n = r.Next(1, 5); n > 0; n--)
                {
                    int at = r.Next(chars.Length);
                    chars[at] = (char)(chars[at] ^ (1 << r.Next(16)));
                }
                return StoredValue.Of(new string(chars));
            }
            case 1: return StoredValue.Of(record[..r.Next(record.Length)]);
            case 2:
            {
                int at = r.Next(record.Length);
                return StoredValue.Of(record[..at] + new string('\0', record.Length - at));
            }
            case 3: // another kind of value under the key
                return r.Next(3) switch { 0 => StoredValue.Of(r.Next()), 1 => StoredValue.Of((float)r.NextDouble()), _ => StoredValue.Of("") };
            case 4: // a member of the wrong type
            {
                string[] others = ["\"x\"", "[]", "{}", "true", "null", "[1,2]", "{\"a\":1}"];
                var numbers = Number().Matches(record);
                if (numbers.Count == 0) return StoredValue.Of(record);
                var m = numbers[r.Next(numbers.Count)];
                return StoredValue.Of(record[..m.Index] + others[r.Next(others.Length)] + record[(m.Index + m.Length)..]);
            }
            case 5: // huge values: numbers past every range, long texts, long lists
            {
                string[] huge = ["1e400", "-1e400", "99999999999999999999999", "2147483648", "-2147483649", "340282356779733661637539395458142568448", "1e-400",
                    "\"" + new string('w', 200_000) + "\"", "[" + string.Join(",", Enumerable.Repeat("{\"slot\":0,\"itemID\":\"sword\",\"iteration\":2147483647,\"rarity\":4}", 2000)) + "]"];
                var numbers = Number().Matches(record);
                if (numbers.Count == 0) return StoredValue.Of(record);
                var m = numbers[r.Next(numbers.Count)];
                return StoredValue.Of(record[..m.Index] + huge[r.Next(huge.Length)] + record[(m.Index + m.Length)..]);
            }
            case 6: // deep nesting, in place of a value or of the whole record
            {
                int depth = r.Next(2) == 0 ? r.Next(60, 70) : r.Next(1_000, 100_000);
                string deep = new string('[', depth) + new string(']', depth);
                var numbers = Number().Matches(record);
                if (r.Next(3) == 0 || numbers.Count == 0) return StoredValue.Of(deep);
                var m = numbers[r.Next(numbers.Count)];
                return StoredValue.Of(record[..m.Index] + deep + record[(m.Index + m.Length)..]);
            }
            case 7: // texts that are not whole UTF-16: lone surrogates and their escapes
            {
                var texts = Text().Matches(record);
                string[] bad = ["\"\ud800\"", "\"a\udfffb\"", "\"\\ud800\"", "\"\\udc00x\"", "\"\ufffe\""];
                if (texts.Count == 0) return StoredValue.Of(record + "\ud800");
                var m = texts[r.Next(texts.Count)];
                return StoredValue.Of(record[..m.Index] + bad[r.Next(bad.Length)] + record[(m.Index + m.Length)..]);
            }
            default: // duplicated, swapped and unknown members
                return StoredValue.Of(record.Length > 2 ? record[..^1] + ",\"equippedItems\":{},\"gold\":-1,\"baseStats\":[]}" : record);
        }
    }

    private static void Put(IKeyValueStore store, string key, StoredValue v)
    {
        switch (v.Kind)
        {
            case StoredValueKind.Int: store.SetInt(key, v.Int); break;
            case StoredValueKind.Float: store.SetFloat(key, v.Float); break;
            default: store.SetString(key, v.Text!); break;
        }
    }

    private static string TextOf(StoredValue v) => v.Kind switch
    {
        StoredValueKind.Int => v.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoredValueKind.Float => v.Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => v.Text ?? "",
    };

    /// <summary>What stood under the key is still there, was read as a record, or is kept under a copy key.</summary>
    private static void AssertKept(IKeyValueStore store, string key, StoredValue before, string what)
    {
        Assert.True(store.TryGetValue(key, out var now), $"{what}: {key} is gone");
        if (now == before) return;
        if (before.Kind == StoredValueKind.String && RecordReads(key, before.Text!)) return;
        string text = TextOf(before);
        for (int n = 1; n <= SaveLoad.MaxKeptCopies; n++)
            if (store.TryGetValue(SaveLoad.UnreadableCopyKey(key, n), out var copy) && copy.Kind == StoredValueKind.String && copy.Text == text) return;
        Assert.Fail($"{what}: {key} was written over and its text was not kept");
    }

    private static bool RecordReads(string key, string text) => key switch
    {
        SaveLoad.EQUIPMENT_SAVE_KEY => SaveJson.TryRead<EquipmentSaveData>(text, out _, out _, out _),
        SaveLoad.PROGRESS_SAVE_KEY => SaveJson.TryRead<PlayerProgressSaveData>(text, out _, out _, out _),
        _ => SaveJson.TryRead<ChestSaveData>(text, out _, out _, out _),
    };

    [Fact]
    public async Task Damaged_records_never_throw_nor_hang_and_are_never_written_over_without_a_copy()
    {
        var good = GoodRecords();
        var work = Task.Run(() =>
        {
            var r = new Random(1227);
            for (int i = 0; i < 3000; i++)
            {
                var store = new MemoryKeyValueStore();
                var before = new Dictionary<string, StoredValue>();
                foreach (var key in RecordKeys)
                {
                    // Each record damaged in one of nine ways, or left whole.
                    int kind = r.Next(10);
                    var v = kind == 9 ? StoredValue.Of(good[key]) : Mutate(good[key], kind, r);
                    Put(store, key, v);
                    before[key] = v;
                }
                string what = $"case {i}";
                using (var s = new SaveScene(store, expectErrors: Expected))
                {
                    s.wallet!.AddGold(1);
                    foreach (var key in RecordKeys) AssertKept(store, key, before[key], what);
                }
                // And the game starts again on what it saved.
                using var again = new SaveScene(store, expectErrors: Expected);
            }
        });
        // A hang guard only (it throws a timeout): the cases take a few seconds together.
        await work.WaitAsync(TimeSpan.FromMinutes(3));
    }

    [Fact]
    public async Task Damaged_settings_files_open_to_a_whole_save_and_are_kept_aside()
    {
        using var dir = new TempFolder();
        var good = GoodRecords();
        var file = FileKeyValueStore.InFolder(dir.Path);
        foreach (var (key, text) in good) file.SetString(key, text);
        file.Save();
        file.SetInt("second", 2);
        file.Save();
        var pristine = File.ReadAllBytes(file.Path);
        var backup = File.ReadAllBytes(file.BackupPath);
        var r = new Random(2612);
        var work = Task.Run(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                foreach (var stale in Directory.GetFiles(dir.Path)) File.Delete(stale);
                File.WriteAllBytes(file.BackupPath, backup);
                var bytes = MutateBytes(pristine, r);
                File.WriteAllBytes(file.Path, bytes);

                var store = FileKeyValueStore.InFolder(dir.Path);
                using (var s = new SaveScene(store, expectErrors: Expected))
                    s.wallet!.AddGold(1);
                // The damaged file is still on disk (moved aside) unless it read as it was.
                bool kept = store.Origin == StoreOrigin.File || Directory.GetFiles(dir.Path).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
                Assert.True(kept, $"case {i}: the damaged settings file was lost");
                // A damaged file opens to the backup's save, never to empty settings.
                Assert.NotEqual(StoreOrigin.Fresh, store.Origin);
                Assert.Equal(good[SaveLoad.CHEST_SAVE_KEY], FileKeyValueStore.InFolder(dir.Path).GetString(SaveLoad.CHEST_SAVE_KEY));
            }
        });
        await work.WaitAsync(TimeSpan.FromMinutes(3));
    }

    private static byte[] MutateBytes(byte[] file, Random r)
    {
        var bytes = (byte[])file.Clone();
        switch (r.Next(4))
        {
            case 0:
                for (int n = r.Next(1, 9); n > 0; n--) bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
                return bytes;
            case 1:
                return bytes[..r.Next(bytes.Length)];
            case 2:
                int from = r.Next(bytes.Length);
                Array.Clear(bytes, from, bytes.Length - from);
                return bytes;
            default: // bytes that are not UTF-8, in a text or anywhere
            {
                byte[][] bad = [[0xC3, 0x28], [0xFF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xE2, 0x82]];
                int at = r.Next(bytes.Length);
                var insert = bad[r.Next(bad.Length)];
                return [.. bytes[..at], .. insert, .. bytes[at..]];
            }
        }
    }

    [Fact]
    public void A_record_written_in_a_whole_file_with_damaged_text_reads_like_any_damaged_record()
    {
        // The file store's own encoding is sound, so these reach the save's parse: lone surrogates become
        // replacement characters on the way to the disk, and the record is then unreadable or read.
        using var dir = new TempFolder();
        var good = GoodRecords();
        var r = new Random(77);
        for (int i = 0; i < 200; i++)
        {
            var file = FileKeyValueStore.InFolder(dir.Path);
            file.DeleteAll();
            var mutated = new Dictionary<string, StoredValue>();
            foreach (var key in RecordKeys)
            {
                var v = Mutate(good[key], r.Next(9), r);
                Put(file, key, v);
            }
            file.Save();
            var reopened = FileKeyValueStore.InFolder(dir.Path);
            foreach (var key in RecordKeys) mutated[key] = reopened.TryGetValue(key, out var v) ? v : default;
            using (var s = new SaveScene(reopened, expectErrors: Expected))
                s.wallet!.AddGold(1);
            var after = FileKeyValueStore.InFolder(dir.Path);
            foreach (var key in RecordKeys) AssertKept(after, key, mutated[key], $"file case {i}");
        }
    }
}
