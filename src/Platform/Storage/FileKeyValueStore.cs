using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brakmoor.Platform.Storage;

/// <summary>
/// Settings kept in one JSON file. A save writes a temporary file beside it and forces it to disk,
/// copies the current file to the backup, and then renames the new file over the old one in one step,
/// so a settings file is on disk at every moment. The file carries a checksum of its entries, so a torn
/// or zero-filled file is recognised; such a file is moved aside (never deleted) and the backup read
/// instead. A file of a newer format is left as it is and not read. If an unreadable file cannot be
/// moved aside, or a newer one was found, saving is refused rather than writing over the player's data.
/// </summary>
public sealed class FileKeyValueStore : MemoryKeyValueStore
{
    public const string DefaultFileName = "settings.json";
    public const int Format = 1;

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private string? blockedBecause;
    private string? failedBecause;
    private bool linkTold;
    private bool folderGoneTold;
    private bool folderSeen;

    // Background writing: one kept table the frame copies the settings into, whether it holds settings not
    // yet encoded, and whether the writer is at work. The writer encodes the table under the lock (far
    // less than a frame) and writes the bytes outside it. With one table, each key's entry and buffer there
    // are made at its first save and reused by every save after.
    private readonly object writeGate = new();
    private readonly object fileGate = new();
    private Thread? writer;
    private Dictionary<string, StoredEntry>? table;
    private readonly Dictionary<string, StoredEntry> tableRetired = new(RoomForNewKeys, StringComparer.Ordinal);
    private bool pending;
    private bool writing;
    // A save asked for and not yet handed over.
    private bool asked;
    private Known? onDisk;
    private Known? backupOnDisk;

    public FileKeyValueStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        folderSeen = Directory.Exists(System.IO.Path.GetDirectoryName(Path));
        Load();
    }

    /// <summary>The store in the data folder's settings file.</summary>
    public static FileKeyValueStore InFolder(string folder) => new(System.IO.Path.Combine(folder, DefaultFileName));

    public string Path { get; }

    public string BackupPath => Path + ".bak";

    public string TempPath => Path + ".tmp";

    private string BackupTempPath => BackupPath + ".tmp";

    /// <summary>Where the settings came from when the store opened.</summary>
    public StoreOrigin Origin { get; private set; }

    /// <summary>True when a file is kept as found (unreadable and not moved aside, or of a newer format); saves are refused.</summary>
    public bool SavesBlocked => blockedBecause is not null;

    /// <summary>Told each step of a save as it completes; the crash tests stop the process there.</summary>
    internal Action<SaveStep>? StepDone { get; set; }

    /// <summary>Saves that took a snapshot (written at once, or handed to the writer); for the developer statistics.</summary>
    public int SnapshotsHandedOver { get; private set; }

    public override bool Save() => HandOver(waitForWriter: true);

    /// <summary>
    /// Asks for a save before the next frame's work (<see cref="HandOverAsked"/>): however many parts ask in one
    /// frame, one snapshot is taken then, holding all the frame changed. Nothing but the draw runs in between,
    /// and every wait (<see cref="Flush"/>) hands it over first. Without the background writer it saves at once.
    /// </summary>
    public bool SaveBeforeNextFrame()
    {
        if (writer is null) return Save();
        lock (gate)
        {
            asked = true;
            return blockedBecause is null;
        }
    }

    /// <summary>
    /// Hands over the save asked for in the last frame, if any. A frame never waits for the writer: while the
    /// writer still encodes the last snapshot, this one is taken before the frame after.
    /// </summary>
    public void HandOverAsked()
    {
        if (Volatile.Read(ref asked)) HandOver(waitForWriter: false);
    }

    private bool HandOver(bool waitForWriter)
    {
        byte[] bytes;
        lock (gate)
        {
            if (blockedBecause is not null)
            {
                asked = false;
                Log.Error($"[Storage] Not saving: {blockedBecause}");
                return false;
            }
            if (!IsDirty && (writer is not null || File.Exists(Path)))
            {
                asked = false;
                return true;
            }
            if (writer is null)
            {
                SnapshotsHandedOver++;
                var once = NewTable();
                CopyInto(once, new Dictionary<string, StoredEntry>(StringComparer.Ordinal));
                bytes = Encode(once);
                lock (fileGate)
                {
                    if (!Write(bytes)) return false;
                }
                IsDirty = false;
                return true;
            }
            if (waitForWriter) Monitor.Enter(writeGate);
            else if (!Monitor.TryEnter(writeGate)) return true;
            // The newest settings replace those still waiting: only the latest need to reach the disk.
            try
            {
                CopyInto(table!, tableRetired);
                pending = true;
                Monitor.PulseAll(writeGate);
            }
            finally { Monitor.Exit(writeGate); }
            SnapshotsHandedOver++;
            IsDirty = false;
            asked = false;
        }
        return true;
    }

    /// <summary>
    /// From now on a save only hands its snapshot to one background writer, so a frame never waits for
    /// the disk; <see cref="Flush"/> waits for it where the game must know the settings are kept.
    /// </summary>
    public void WriteInBackground()
    {
        lock (gate)
        {
            if (writer is not null) return;
            lock (writeGate) table = NewTable();
            writer = new Thread(WriteLoop) { IsBackground = true, Name = "Settings writer" };
            writer.Start();
        }
    }

    /// <summary>The key's entry is made ahead in the writer's table too.</summary>
    public override void Reserve(string key)
    {
        base.Reserve(key);
        if (key is null) return;
        lock (writeGate) Reserve(table ?? tableRetired, tableRetired, key);
    }

    private Dictionary<string, StoredEntry> NewTable() => new(Count + RoomForNewKeys, StringComparer.Ordinal);

    /// <summary>Hands over a save asked for and not yet handed over, then waits until every snapshot handed over is written (or failed); false when the last write failed.</summary>
    public bool Flush()
    {
        if (Volatile.Read(ref asked)) Save();
        lock (writeGate)
        {
            while (pending || writing) Monitor.Wait(writeGate);
            return failedBecause is null && blockedBecause is null;
        }
    }

    private void WriteLoop()
    {
        // Woken by a frame's save, the writer waits for its turn instead of taking the frame's core.
        BackgroundScheduling.YieldToWakers();
        while (true)
        {
            byte[] bytes;
            lock (writeGate)
            {
                while (!pending) Monitor.Wait(writeGate);
                bytes = Encode(table!);
                pending = false;
                writing = true;
            }
            bool ok;
            lock (fileGate) ok = Write(bytes);
            // A failed write is tried again at the next save; the settings are still all in memory.
            if (!ok) lock (gate) IsDirty = true;
            lock (writeGate)
            {
                writing = false;
                Monitor.PulseAll(writeGate);
            }
        }
    }

    /// <summary>The temporary file, the backup, the rename; false (said once per cause) when the disk refused.</summary>
    private bool Write(byte[] bytes)
    {
        if (blockedBecause is not null) return false;
        string temp = TempPath;
        try
        {
            MakeFolder();
            // A settings file that is a link stays one: the new file replaces the link's target.
            string target = WriteTarget();
            temp = target + ".tmp";
            WriteDurably(temp, bytes);
            StepDone?.Invoke(SaveStep.TemporaryWritten);
            if (!KeepBackup()) return false;
            // The one rename: before it the old file stands, after it the new one.
            File.Move(temp, target, overwrite: true);
            StepDone?.Invoke(SaveStep.Renamed);
            onDisk = new Known(bytes, Stamp(Path));
            if (failedBecause is not null) Log.Info($"[Storage] The settings are saved again to {Path}.");
            failedBecause = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: a full disk fails every save alike until there is room again.
            if (failedBecause != e.Message) Log.Error($"[Storage] Could not save the settings to {Path}: {e.Message}; the game goes on and saves again at the next change.");
            failedBecause = e.Message;
            onDisk = null;
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>The bytes last read from or written to a file, and its size and time then: while those stand, the file is not read again.</summary>
    private sealed record Known(byte[] Bytes, (long Length, DateTime Written)? At);

    private static (long, DateTime)? Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
    }

    private static bool Unchanged(Known? known, string path) => known?.At is { } at && Stamp(path) == at;

    /// <summary>The data folder, made again (and said so once) when it was deleted while the game ran.</summary>
    private void MakeFolder()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        if (Directory.Exists(folder))
        {
            folderSeen = true;
            return;
        }
        if (folderSeen && !folderGoneTold) Log.Warning($"[Storage] The data folder {folder} is gone (deleted while the game ran); it is made again and the settings saved into it.");
        folderGoneTold |= folderSeen;
        Directory.CreateDirectory(folder);
        folderSeen = true;
    }

    /// <summary>Where the new file goes: the settings file itself, or the file a link there points to (said once).</summary>
    private string WriteTarget()
    {
        var info = new FileInfo(Path);
        if (info.LinkTarget is null) return Path;
        if (info.ResolveLinkTarget(returnFinalTarget: true) is not { } final) return Path;
        if (!linkTold) Log.Info($"[Storage] {Path} is a link to {final.FullName}; the settings are saved there and the link kept.");
        linkTold = true;
        return final.FullName;
    }

    /// <summary>
    /// The current file becomes the backup by a copy renamed into place, so the file itself never goes
    /// away. A current file that no longer reads is moved aside instead of over the good backup, and a
    /// backup that no longer reads is moved aside before the copy takes its name.
    /// </summary>
    private bool KeepBackup()
    {
        if (Directory.Exists(Path)) SetAside(Path, "it is a folder, not a file");
        if (blockedBecause is not null) return false;
        if (!File.Exists(Path)) return true;
        // The file this store wrote or read last is copied from memory; one changed since is read and checked again.
        byte[] current;
        if (Unchanged(onDisk, Path)) current = onDisk!.Bytes;
        else
        {
            current = File.ReadAllBytes(Path);
            var state = Decode(current, out _, out var problem);
            if (state == ReadResult.Newer) Refuse(Path, problem!);
            else if (state != ReadResult.Ok) SetAside(Path, problem!);
            if (state != ReadResult.Ok) return blockedBecause is null;
        }
        if (!Unchanged(backupOnDisk, BackupPath))
        {
            var backup = Read(BackupPath, out _, out _, out var backupProblem);
            if (backup is ReadResult.Bad or ReadResult.Newer) SetAside(BackupPath, backupProblem!);
            if (blockedBecause is not null) return false;
        }
        WriteDurably(BackupTempPath, current);
        StepDone?.Invoke(SaveStep.BackupCopied);
        File.Move(BackupTempPath, BackupPath, overwrite: true);
        StepDone?.Invoke(SaveStep.BackupRenamed);
        backupOnDisk = new Known(current, Stamp(BackupPath));
        return true;
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private void Load()
    {
        var main = Read(Path, out var mainValues, out var mainBytes, out var mainProblem);
        if (main == ReadResult.Ok)
        {
            ReplaceAll(mainValues!);
            onDisk = new Known(mainBytes!, Stamp(Path));
            Origin = StoreOrigin.File;
            return;
        }
        if (main == ReadResult.Newer)
        {
            Refuse(Path, mainProblem!);
            return;
        }
        if (main == ReadResult.Missing && TryRecoverTemporary()) return;
        if (main == ReadResult.Bad) SetAside(Path, mainProblem!);

        var backup = Read(BackupPath, out var backupValues, out _, out var backupProblem);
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
        if (backup == ReadResult.Newer)
        {
            Refuse(BackupPath, backupProblem!);
            return;
        }
        if (backup == ReadResult.Bad) SetAside(BackupPath, backupProblem!);

        Origin = StoreOrigin.Fresh;
        if (main == ReadResult.Bad || backup == ReadResult.Bad)
            Log.Error("[Storage] No readable settings were found; starting with empty settings. The unreadable files are kept.");
    }

    /// <summary>
    /// With no settings file, a complete temporary file is the save that was in flight when the game
    /// stopped: newer than the backup, so it becomes the file. A torn one is left for the next save to replace.
    /// </summary>
    private bool TryRecoverTemporary()
    {
        var temp = Read(TempPath, out var values, out _, out var problem);
        if (temp == ReadResult.Newer)
        {
            Refuse(TempPath, problem!);
            return true;
        }
        if (temp != ReadResult.Ok) return false;
        ReplaceAll(values!);
        Origin = StoreOrigin.InterruptedSave;
        try
        {
            File.Move(TempPath, Path);
            Log.Warning($"[Storage] {Path} was missing (a save was interrupted); the complete save in {TempPath} became the settings file.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Storage] {Path} was missing; the settings were read from {TempPath}, which could not be renamed ({e.Message}).");
            IsDirty = true;
        }
        return true;
    }

    private void Refuse(string path, string problem)
    {
        Origin = StoreOrigin.Refused;
        blockedBecause = $"{path} {problem}; it is kept as it is.";
        Log.Error($"[Storage] {path} {problem}: it is not read and nothing will be saved over it. Start a newer version of the game to play on with it.");
    }

    private enum ReadResult { Ok, Missing, Bad, Newer }

    private static ReadResult Read(string path, out Dictionary<string, StoredValue>? values, out byte[]? bytes, out string? problem)
    {
        values = null;
        problem = null;
        bytes = null;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return ReadResult.Bad;
            }
            if (!File.Exists(path)) return ReadResult.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadResult.Bad;
        }
        return Decode(bytes, out values, out problem);
    }

    private void SetAside(string path, string problem)
    {
        string? aside = null;
        try
        {
            aside = AsideName(path);
            if (aside is null) throw new IOException("every name to move it to is taken");
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Error($"[Storage] {path} is unreadable ({problem}); it was moved aside to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            blockedBecause = $"{path} could not be read or moved aside, and it is kept as it is.";
            Log.Error($"[Storage] {path} is unreadable ({problem}) and could not be moved aside ({e.Message}); the settings will not be saved over it.");
        }
    }

    /// <summary>
    /// "settings.json.unreadable-20260301T120000000", with "-2", "-3", ... after it when that name is
    /// taken (a clock set back, two faults in one millisecond); null when every name is taken.
    /// </summary>
    private static string? AsideName(string path)
    {
        var stamp = $"{path}.unreadable-{Timing.Clock.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture)}";
        for (int n = 1; n <= MaxAsideNames; n++)
        {
            var name = n == 1 ? stamp : $"{stamp}-{n}";
            if (!File.Exists(name) && !Directory.Exists(name)) return name;
        }
        return null;
    }

    private const int MaxAsideNames = 1000;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a stale temporary file is overwritten next time */ }
    }

    /// <summary>The whole file: the checksum covers the exact text of the entries object.</summary>
    internal static byte[] Encode(Dictionary<string, StoredEntry> values)
    {
        var entries = new MemoryStream();
        using (var w = new Utf8JsonWriter(entries))
        {
            w.WriteStartObject();
            var keys = new List<string>(values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var entry = values[key];
                w.WriteStartObject(key);
                // A text held as bytes is written from them: the writer escapes UTF-8 as it escapes a string.
                if (entry.HeldAsUtf8)
                {
                    w.WriteString("string", entry.Utf8);
                    w.WriteEndObject();
                    continue;
                }
                var v = entry.Read();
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

    private static ReadResult Decode(byte[] bytes, out Dictionary<string, StoredValue>? values, out string? problem)
    {
        values = null;
        problem = null;
        if (Array.TrueForAll(bytes, static b => b == 0))
        {
            problem = bytes.Length == 0 ? "the file is empty" : "the file is filled with zeros";
            return ReadResult.Bad;
        }
        // An editor may have put a byte order mark before the text.
        var text = bytes.AsMemory();
        if (bytes.AsSpan().StartsWith(ByteOrderMark)) text = text[ByteOrderMark.Length..];
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the file holds no settings object";
                return ReadResult.Bad;
            }
            // The format comes first: a newer one may lay out the rest differently.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version) || version < 1)
            {
                problem = "the format number is missing or not a whole number of at least 1";
                return ReadResult.Bad;
            }
            if (version > Format)
            {
                problem = $"is of format {version}, newer than this version of the game reads ({Format})";
                return ReadResult.Newer;
            }
            if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                problem = "the checksum or the entries are missing";
                return ReadResult.Bad;
            }
            if (!string.Equals(sum.GetString(), Checksum(Encoding.UTF8.GetBytes(entries.GetRawText())), StringComparison.Ordinal))
            {
                problem = "the checksum does not match (a torn or altered file)";
                return ReadResult.Bad;
            }
            var read = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                if (!TryDecodeValue(entry.Value, out var value))
                {
                    problem = $"the entry '{entry.Name}' has no int, float or string";
                    return ReadResult.Bad;
                }
                read[entry.Name] = value;
            }
            values = read;
            return ReadResult.Ok;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            problem = $"not valid JSON: {e.Message}";
            return ReadResult.Bad;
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

    private static string Checksum(byte[] bytes) => Convert.ToHexStringLower(Sha256.HashData(bytes));
}
