namespace Brakmoor.Meta;

/// <summary>The level run's ends as the village hears them: a story level won (with its reward) or ended by a building, and a level lost.</summary>
public interface ILevelEnds
{
    event Action<bool>? LevelCompleted;
    event Action? LevelLost;
}
