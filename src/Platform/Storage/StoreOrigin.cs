namespace Brakmoor.Platform.Storage;

/// <summary>Where a file store's settings came from when it opened.</summary>
public enum StoreOrigin
{
    /// <summary>No settings file yet: a first start.</summary>
    Fresh = 0,
    File = 1,
    /// <summary>The file was missing or unreadable and the backup was read.</summary>
    Backup = 2,
}
