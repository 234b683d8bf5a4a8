using Brakmoor.Platform.Storage;

namespace Brakmoor.Run;

/// <summary>The level index in the stored settings under "CurrentLevelIndex", each change flushed at once.</summary>
public sealed class StoredLevelIndex : ILevelSave
{
    public const string CurrentLevelIndexKey = "CurrentLevelIndex";

    public int LoadCurrentLevel() => StoredSettings.GetInt(CurrentLevelIndexKey, 0);

    public void SaveCurrentLevel(int levelIndex)
    {
        StoredSettings.SetInt(CurrentLevelIndexKey, levelIndex);
        StoredSettings.Save();
    }

    public void ResetCurrentLevel() => SaveCurrentLevel(0);
}
