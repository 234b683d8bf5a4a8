using Brakmoor.Platform.Rendering;

namespace Brakmoor.Run;

/// <summary>The chest slots as the level-complete panel pays into them: a won level's completion chest.</summary>
public interface ILevelChests
{
    /// <summary>Whether the level pays a completion chest.</summary>
    bool HasCompletionChest(LevelData? level);

    /// <summary>The picture of the level's completion chest, or null.</summary>
    Sprite? CompletionChestSprite(LevelData? level);

    /// <summary>Empty slots: a chest beyond them cannot be stored.</summary>
    int FreeSlots { get; }

    /// <summary>Puts one completion chest of the level in the first empty slot (dropped when none is empty).</summary>
    void AddCompletionChest(LevelData? level);
}
