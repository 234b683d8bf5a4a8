namespace Brakmoor.Core;

/// <summary>The stored-settings values the player facade reads and writes (the device's key-value store).</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);
}
