namespace Brakmoor.Platform.Storage;

/// <summary>
/// The desktop's hold on the data folder: the settings file becomes the stored settings and the log
/// also goes to brakmoor.log. Disposing (at quit) saves the settings and closes the log file.
/// </summary>
public sealed class StorageSession : IDisposable
{
    private readonly FileLogSink log;
    private bool disposed;

    private StorageSession(string folder, FileKeyValueStore store, FileLogSink log)
    {
        Folder = folder;
        Store = store;
        this.log = log;
    }

    public string Folder { get; }

    public FileKeyValueStore Store { get; }

    /// <summary>Opens the data folder from the --data-dir option (or the default place).</summary>
    public static StorageSession Open(string? dataDirOption)
    {
        var folder = DataFolder.Resolve(dataDirOption);
        var log = new FileLogSink(folder);
        Log.AddSink(log);
        Log.Info($"[Storage] Data folder: {folder}");
        var store = FileKeyValueStore.InFolder(folder);
        StoredSettings.Use(store);
        return new StorageSession(folder, store, log);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Store.Save();
        Log.RemoveSink(log);
        log.Dispose();
    }
}
