namespace Brakmoor.Platform.Storage;

/// <summary>
/// The game's stored settings. In memory until the desktop switches to the file store; values
/// reach the disk only on <see cref="Save"/>.
/// </summary>
public static class StoredSettings
{
    public static IKeyValueStore Store { get; private set; } = new MemoryKeyValueStore();

    /// <summary>
    /// The room a text set as UTF-8 starts with, in bytes: the records the game writes (the worn gear, a chest's
    /// items) stay under it, so one that grows as the player gains items does not make its buffers again.
    /// </summary>
    public const int RecordRoom = 4096;

    /// <summary>Switches the backend (the file store on the desktop, a fresh memory store in tests).</summary>
    public static void Use(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetStringUtf8(string key, ReadOnlySpan<byte> utf8) => Store.SetStringUtf8(key, utf8);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void Reserve(string key) => Store.Reserve(key);
    public static bool TryGetValue(string key, out StoredValue value) => Store.TryGetValue(key, out value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Saves; the file store writing in the background takes one snapshot as the next frame begins, however often a frame asks.</summary>
    public static bool Save() => Store is FileKeyValueStore file ? file.SaveBeforeNextFrame() : Store.Save();

    /// <summary>Hands over the save asked for in the last frame; the host calls it once a frame, before the frame's work.</summary>
    public static void HandOverAsked()
    {
        if (Store is FileKeyValueStore file) file.HandOverAsked();
    }

    /// <summary>Hands over a save asked for and waits until the saves handed over are on disk (the file store writes them in the background).</summary>
    public static void Flush()
    {
        if (Store is FileKeyValueStore file) file.Flush();
    }
}
