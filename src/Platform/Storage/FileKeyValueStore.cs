using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Brakmoor.Platform.Storage;

/// <summary>
/// Settings kept in one JSON file. A save writes a temporary file beside it, forces it to disk and
/// renames it over the old one, which becomes the backup. The file carries a checksum of its entries,
/// so a torn or zero-filled file is recognised; such a file is moved aside (never deleted) and the
/// backup read instead. If an unreadable file cannot be moved aside, saving is refused rather than
/// writing fresh settings over the player's data.
/// </summary>
public sealed class FileKeyValueStore : MemoryKeyValueStore
{
    public const string DefaultFileName = "settings.json";
    private const int Format = 1;

    public FileKeyValueStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    /// <summary>The store in the data folder's settings file.</summary>
    public static FileKeyValueStore InFolder(string folder) => new(System.IO.Path.Combine(folder, DefaultFileName));

    public string Path { get; }

    public string BackupPath => Path + ".bak";

    private string TempPath => Path + ".tmp";

    /// <summary>Where the settings came from when the store opened.</summary>
    public StoreOrigin Origin { get; private set; }

    /// <summary>True when an unreadable file could not be moved aside; saves are refused.</summary>
    public bool SavesBlocked { get; private set; }

    public override bool Save()
    {
        lock (gate)
        {
            if (SavesBlocked)
            {
                Log.Error($"[Storage] Not saving: {Path} could not be read or moved aside, and it is kept as it is.");
                return false;
            }
            if (!IsDirty && File.Exists(Path)) return true;
            try
            {
                var bytes = Encode(Snapshot());
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                if (File.Exists(Path)) File.Move(Path, BackupPath, overwrite: true);
                File.Move(TempPath, Path);
                IsDirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Storage] Could not save the settings to {Path}: {e.Message}");
                TryDelete(TempPath);
                return false;
            }
        }
    }

    private void Load()
    {
        var main = Read(Path, out var mainValues, out var mainProblem);
        if (main == ReadResult.Ok)
        {
            ReplaceAll(mainValues!);
            Origin = StoreOrigin.File;
            return;
        }
        if (main == ReadResult.Bad) SetAside(Path, mainProblem!);

        var backup = Read(BackupPath, out var backupValues, out var backupProblem);
        if (backup == ReadResult.Ok)
        {
            ReplaceAll(backupValues!);
            Origin = StoreOrigin.Backup;
            if (main == ReadResult.Bad) Log.Error($"[Storage] The settings were restored from the backup {BackupPath}.");
            else Log.Warning($"[Storage] {Path} is missing (a save was interrupted); the settings were restored from the backup.");
            // The restored settings become the file again at the next save.
            IsDirty = true;
            return;
        }
        if (backup == ReadResult.Bad) SetAside(BackupPath, backupProblem!);

        Origin = StoreOrigin.Fresh;
        if (main == ReadResult.Bad || backup == ReadResult.Bad)
            Log.Error("[Storage] No readable settings were found; starting with empty settings. The unreadable files are kept.");
    }

    private enum ReadResult { Ok, Missing, Bad }

    private static ReadResult Read(string path, out Dictionary<string, StoredValue>? values, out string? problem)
    {
        values = null;
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return ReadResult.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadResult.Bad;
        }
        values = Decode(bytes, out problem);
        return values is null ? ReadResult.Bad : ReadResult.Ok;
    }

    private void SetAside(string path, string problem)
    {
        var aside = $"{path}.unreadable-{Timing.Clock.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside);
            Log.Error($"[Storage] {path} is unreadable ({problem}); it was moved aside to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SavesBlocked = true;
            Log.Error($"[Storage] {path} is unreadable ({problem}) and could not be moved aside ({e.Message}); the settings will not be saved over it.");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a stale temporary file is overwritten next time */ }
    }

    /// <summary>The whole file: the checksum covers the exact text of the entries object.</summary>
    internal static byte[] Encode(Dictionary<string, StoredValue> values)
    {
        var entries = new MemoryStream();
        using (var w = new Utf8JsonWriter(entries))
        {
            w.WriteStartObject();
            var keys = new List<string>(values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case StoredValueKind.Int: w.WriteNumber("int", v.Int); break;
                    case StoredValueKind.Float when float.IsFinite(v.Float): w.WriteNumber("float", v.Float); break;
                    case StoredValueKind.Float: w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("string", v.Text ?? string.Empty); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        var entryBytes = entries.ToArray();
        var head = Encoding.UTF8.GetBytes($"{{\"format\":{Format},\"checksum\":\"{Checksum(entryBytes)}\",\"entries\":");
        var file = new byte[head.Length + entryBytes.Length + 2];
        head.CopyTo(file, 0);
        entryBytes.CopyTo(file, head.Length);
        file[^2] = (byte)'}';
        file[^1] = (byte)'\n';
        return file;
    }

    internal static Dictionary<string, StoredValue>? Decode(byte[] bytes, out string? problem)
    {
        problem = null;
        if (Array.TrueForAll(bytes, static b => b == 0))
        {
            problem = bytes.Length == 0 ? "the file is empty" : "the file is filled with zeros";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                problem = "the checksum or the entries are missing";
                return null;
            }
            if (!string.Equals(sum.GetString(), Checksum(Encoding.UTF8.GetBytes(entries.GetRawText())), StringComparison.Ordinal))
            {
                problem = "the checksum does not match (a torn or altered file)";
                return null;
            }
            var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                if (!TryDecodeValue(entry.Value, out var value))
                {
                    problem = $"the entry '{entry.Name}' has no int, float or string";
                    return null;
                }
                values[entry.Name] = value;
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            problem = $"not valid JSON: {e.Message}";
            return null;
        }
    }

    private static bool TryDecodeValue(JsonElement e, out StoredValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (e.TryGetProperty("int", out var i) && i.TryGetInt32(out var n)) value = StoredValue.Of(n);
        else if (e.TryGetProperty("float", out var f) && f.ValueKind == JsonValueKind.Number) value = StoredValue.Of(f.GetSingle());
        else if (f.ValueKind == JsonValueKind.String && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special)) value = StoredValue.Of(special);
        else if (e.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String) value = StoredValue.Of(s.GetString()!);
        else return false;
        return true;
    }

    private static string Checksum(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
