namespace Brakmoor.Platform.Storage;

/// <summary>Where a file store's settings came from when it opened.</summary>
public enum StoreOrigin
{
    /// <summary>No settings file yet: a first start.</summary>
    Fresh = 0,
    File = 1,
    /// <summary>The file was missing or unreadable and the backup was read.</summary>
    Backup = 2,
    /// <summary>The file was missing and the complete save that was being written took its place.</summary>
    InterruptedSave = 3,
    /// <summary>A file of a newer format was found: it is kept, not read, and nothing is saved.</summary>
    Refused = 4,
}
