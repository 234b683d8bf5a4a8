namespace Brakmoor.Run;

/// <summary>The world's dressing for a level: scenery templates, ground, weather and background.</summary>
public interface ILevelEnvironment
{
    void ApplyLevelEnvironment(LevelData levelData);
}
