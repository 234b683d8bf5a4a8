namespace Brakmoor.Abilities;

/// <summary>What the ability builders made: the effects, the ability row, the offers and the selection panel.</summary>
public sealed record AbilitySceneParts(
    AbilityEffectsManager Effects,
    AbilityHUD Hud,
    AbilityLevelUpController LevelUp,
    AbilitySelectionPanel Panel)
{
    /// <summary>The developer's harness, only in developer mode.</summary>
    public AbilityUITester? Tester { get; init; }
}
