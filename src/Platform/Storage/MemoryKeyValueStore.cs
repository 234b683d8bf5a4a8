namespace Brakmoor.Platform.Storage;

/// <summary>Settings held in memory; the base of the file store and the store of tests.</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    protected readonly object gate = new();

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

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (gate) return values.ContainsKey(key);
    }

    public bool TryGetValue(string key, out StoredValue value)
    {
        value = default;
        if (key is null) return false;
        lock (gate) return values.TryGetValue(key, out value);
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        lock (gate)
        {
            if (values.Remove(key)) IsDirty = true;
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

    /// <summary>A copy of every setting, for writing out.</summary>
    public Dictionary<string, StoredValue> Snapshot()
    {
        lock (gate) return new Dictionary<string, StoredValue>(values, StringComparer.Ordinal);
    }

    /// <summary>Copies every setting into a kept table, which grows only when the settings outgrow it.</summary>
    protected void CopyInto(Dictionary<string, StoredValue> into)
    {
        lock (gate)
        {
            into.Clear();
            into.EnsureCapacity(values.Count);
            foreach (var pair in values) into[pair.Key] = pair.Value;
        }
    }

    /// <summary>Replaces every setting with loaded ones.</summary>
    protected void ReplaceAll(IReadOnlyDictionary<string, StoredValue> loaded)
    {
        lock (gate)
        {
            values.Clear();
            foreach (var pair in loaded) values[pair.Key] = pair.Value;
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
            values[key] = value;
            IsDirty = true;
        }
    }

    private bool TryGet(string key, StoredValueKind kind, out StoredValue value)
    {
        value = default;
        if (key is null) return false;
        lock (gate)
        {
            if (!values.TryGetValue(key, out value)) return false;
        }
        if (value.Kind == kind) return true;
        Log.Warning($"[Storage] '{key}' holds a {value.Kind}, not a {kind}; the default is used.");
        return false;
    }
}
