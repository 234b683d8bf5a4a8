namespace Brakmoor.Meta;

/// <summary>The challenge levels the page starts: how many there are, whether a level controller runs them, and the start of one.</summary>
public interface IChallengeLevels
{
    int LevelCount { get; }

    /// <summary>True when a level controller is there (set, or found in the scene) to run a challenge.</summary>
    bool HasLevelController();

    /// <summary>Starts the challenge level at that index (0 to <see cref="LevelCount"/> − 1).</summary>
    void StartLevel(int index);
}
