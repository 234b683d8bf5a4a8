using System.Text.Unicode;

namespace Brakmoor.Platform.Storage;

/// <summary>Settings held in memory; the base of the file store and the store of tests.</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    /// <summary>
    /// New keys the store has room for, made when it opens, in its settings and in a writer's table: the game keeps
    /// about twenty, so a key first set in play (a tutorial's first step) makes nothing. Keys beyond these are made as set.
    /// </summary>
    public const int RoomForNewKeys = 32;

    // Each key keeps its entry while it is set, so a text set as UTF-8 again reuses the key's buffer.
    private readonly Dictionary<string, StoredEntry> values = new(RoomForNewKeys, StringComparer.Ordinal);
    // Entries made with the store for keys not yet set, two a key (the settings' and the writer's table's).
    private readonly Stack<StoredEntry> spare = new(2 * RoomForNewKeys);
    // Entries of deleted keys, taken back when the key is set again (a chest's pending items come and go).
    private readonly Dictionary<string, StoredEntry> retired = new(RoomForNewKeys, StringComparer.Ordinal);
    protected readonly object gate = new();

    public MemoryKeyValueStore()
    {
        for (int i = 0; i < 2 * RoomForNewKeys; i++) spare.Push(new StoredEntry());
    }

    /// <summary>True when something changed since the last load or save.</summary>
    public bool IsDirty { get; protected set; }

    public int Count
    {
        get { lock (gate) return values.Count; }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredValueKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredValueKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredValueKind.String, out var v) ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            // Keeps the old value: a record that failed to serialise must not wipe what was saved.
            Log.Error($"[Storage] No value given for '{key}'; the stored one is kept.");
            return;
        }
        Set(key, StoredValue.Of(value));
    }

    public void SetStringUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        if (key is null)
        {
            Log.Error("[Storage] A setting was written without a key; ignored.");
            return;
        }
        if (!Utf8.IsValid(utf8))
        {
            Log.Error($"[Storage] The text given for '{key}' is not UTF-8; the stored one is kept.");
            return;
        }
        lock (gate)
        {
            var entry = EntryOf(values, retired, key);
            // The same text again changes nothing, and needs no write.
            if (entry.SetUtf8(utf8)) IsDirty = true;
        }
    }

    public virtual void Reserve(string key)
    {
        if (key is null) return;
        lock (gate) Reserve(values, retired, key);
    }

    /// <summary>Sets aside an entry with room for a record under a key a table does not hold yet.</summary>
    private protected static void Reserve(Dictionary<string, StoredEntry> live, Dictionary<string, StoredEntry> gone, string key)
    {
        if (!live.ContainsKey(key) && !gone.ContainsKey(key)) gone[key] = StoredEntry.WithRecordRoom();
    }

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (gate) return values.ContainsKey(key);
    }

    public bool TryGetValue(string key, out StoredValue value)
    {
        value = default;
        if (key is null) return false;
        lock (gate)
        {
            if (!values.TryGetValue(key, out var entry)) return false;
            value = entry.Read();
            return true;
        }
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        lock (gate)
        {
            if (!values.Remove(key, out var entry)) return;
            retired[key] = entry;
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0) IsDirty = true;
            values.Clear();
        }
    }

    /// <summary>Nothing to write in memory.</summary>
    public virtual bool Save()
    {
        lock (gate) IsDirty = false;
        return true;
    }

    /// <summary>A copy of every setting.</summary>
    public Dictionary<string, StoredValue> Snapshot()
    {
        lock (gate)
        {
            var copy = new Dictionary<string, StoredValue>(values.Count, StringComparer.Ordinal);
            foreach (var pair in values) copy[pair.Key] = pair.Value.Read();
            return copy;
        }
    }

    /// <summary>
    /// Copies every setting into a kept table for writing out. A key keeps its entry there, texts held as
    /// bytes are copied into its buffer, so the table grows only when the settings outgrow it.
    /// </summary>
    private protected void CopyInto(Dictionary<string, StoredEntry> into, Dictionary<string, StoredEntry> intoRetired)
    {
        lock (gate)
        {
            // Removing while walking a table is allowed; keys deleted since the last copy go, their entries kept aside.
            foreach (var pair in into)
                if (!values.ContainsKey(pair.Key) && into.Remove(pair.Key)) intoRetired[pair.Key] = pair.Value;
            into.EnsureCapacity(values.Count);
            foreach (var pair in values) pair.Value.CopyTo(EntryOf(into, intoRetired, pair.Key));
        }
    }

    /// <summary>The key's entry (under the gate): its own, the one it had before it was deleted, or a new one.</summary>
    private StoredEntry EntryOf(Dictionary<string, StoredEntry> live, Dictionary<string, StoredEntry> gone, string key)
    {
        if (live.TryGetValue(key, out var entry)) return entry;
        if (!gone.Remove(key, out entry)) entry = NewEntry();
        live[key] = entry;
        return entry;
    }

    /// <summary>Replaces every setting with loaded ones.</summary>
    protected void ReplaceAll(IReadOnlyDictionary<string, StoredValue> loaded)
    {
        lock (gate)
        {
            values.Clear();
            values.EnsureCapacity(loaded.Count + RoomForNewKeys);
            foreach (var pair in loaded)
            {
                var entry = new StoredEntry();
                entry.Set(pair.Value);
                values[pair.Key] = entry;
            }
            IsDirty = false;
        }
    }

    private void Set(string key, StoredValue value)
    {
        if (key is null)
        {
            Log.Error("[Storage] A setting was written without a key; ignored.");
            return;
        }
        lock (gate)
        {
            EntryOf(values, retired, key).Set(value);
            IsDirty = true;
        }
    }

    // Under the gate.
    private StoredEntry NewEntry() => spare.Count > 0 ? spare.Pop() : new StoredEntry();

    private bool TryGet(string key, StoredValueKind kind, out StoredValue value)
    {
        value = default;
        if (key is null) return false;
        StoredValueKind held;
        lock (gate)
        {
            if (!values.TryGetValue(key, out var entry)) return false;
            held = entry.Kind;
            if (held == kind)
            {
                value = entry.Read();
                return true;
            }
        }
        Log.Warning($"[Storage] '{key}' holds a {held}, not a {kind}; the default is used.");
        return false;
    }
}
