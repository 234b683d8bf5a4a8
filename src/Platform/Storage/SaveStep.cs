namespace Brakmoor.Platform.Storage;

/// <summary>The steps of a file store's save, in order.</summary>
internal enum SaveStep
{
    /// <summary>The new settings are on disk in the temporary file.</summary>
    TemporaryWritten,
    /// <summary>The current file's copy is on disk beside the backup.</summary>
    BackupCopied,
    BackupRenamed,
    /// <summary>The new file stands in place of the old one.</summary>
    Renamed,
}
