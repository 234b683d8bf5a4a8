using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;

namespace Brakmoor.Platform.Storage;

/// <summary>
/// The desktop's hold on the data folder: the settings file becomes the stored settings and the log
/// also goes to brakmoor.log. Saves are written by the store's background writer; the session waits
/// for it when the window loses focus or goes to the background, and at quit, where disposing saves the
/// settings, waits for them and closes the log file.
/// </summary>
public sealed class StorageSession : IDisposable
{
    private readonly FileLogSink log;
    private readonly Subscriptions listeners = new();
    private bool disposed;

    private StorageSession(string folder, FileKeyValueStore store, FileLogSink log)
    {
        Folder = folder;
        Store = store;
        this.log = log;
        Application.FocusChanged += OnFocusChanged;
        listeners.Add(() => Application.FocusChanged -= OnFocusChanged);
        Application.Paused += OnPaused;
        listeners.Add(() => Application.Paused -= OnPaused);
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
        store.WriteInBackground();
        StoredSettings.Use(store);
        return new StorageSession(folder, store, log);
    }

    // A game losing focus may be closed from outside next: what was handed over reaches the disk first.
    private void OnFocusChanged(bool focused)
    {
        if (!focused) Store.Flush();
    }

    private void OnPaused(bool paused)
    {
        if (paused) Store.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        listeners.Release();
        Store.Save();
        Store.Flush();
        Log.RemoveSink(log);
        log.Dispose();
    }
}
