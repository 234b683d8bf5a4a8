using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>What the battle builder made: the battle, the player and its facade, the five opponent objects and the bars.</summary>
public sealed record BattleSceneParts(
    BattleController Controller,
    GameObject Player,
    PlayerFunctions Facade,
    IReadOnlyList<GameObject> Opponents,
    BattleHealthBar PlayerBar,
    BattleHealthBar OpponentBar);
