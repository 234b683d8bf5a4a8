using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>What the battle builder made: the battle, the player and its facade, the five opponent objects and the bars.</summary>
public sealed record BattleSceneParts(
    BattleController Controller,
    GameObject Player,
    PlayerFunctions Facade,
    IReadOnlyList<GameObject> Opponents,
    HPSlider PlayerBar,
    HPSlider OpponentBar)
{
    /// <summary>The fight's look and sound: texts, hit feedback and the effect pool; null when the rigs have no animation.</summary>
    public FightPresentationParts? Presentation { get; init; }
}
