namespace Brakmoor.Run;

/// <summary>Where the level index is kept between sessions: the stored "CurrentLevelIndex", flushed at once on every change.</summary>
public interface ILevelSave
{
    /// <summary>The stored index; 0 when none is stored.</summary>
    int LoadCurrentLevel();

    void SaveCurrentLevel(int levelIndex);

    void ResetCurrentLevel();
}
