namespace Brakmoor.Platform.Storage;

/// <summary>A store of int, float and string settings by key, written out only by <see cref="Save"/>.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>Sets a string given as UTF-8, kept as those bytes until it is read; the same text again changes nothing.</summary>
    void SetStringUtf8(string key, ReadOnlySpan<byte> utf8);
    bool HasKey(string key);

    /// <summary>Makes a key's entry ahead, with room for a record, leaving the key unset: its first store in play then makes none.</summary>
    void Reserve(string key);

    /// <summary>The stored value of any kind; false when the key is absent.</summary>
    bool TryGetValue(string key, out StoredValue value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes the settings out; false (with an error line) when they could not be kept.</summary>
    bool Save();
}
