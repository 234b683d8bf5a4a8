namespace Brakmoor.Battle;

/// <summary>The floating combat texts the battle raises itself (defence results, part breaks).</summary>
public interface IDamageTexts
{
    void SpawnDefendedFXOnPlayer();

    void SpawnDefenceFailed();

    void SpawnBreakFXOnEnemy(string bodyPartName);

    /// <summary>Re-targets the opponent texts at the character now shown.</summary>
    void SubscribeToActiveInteractionObject();
}
