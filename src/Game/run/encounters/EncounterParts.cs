namespace Brakmoor.Run;

/// <summary>What the encounter builder made: the six road encounters, the building's interior and the moral figure.</summary>
public sealed record EncounterParts(
    AbilityOrHeal AbilityOrHeal,
    Crossroad Crossroad,
    MoralChoice MoralChoice,
    GetRobbed GetRobbed,
    Trader Trader,
    RunOrFightPanel RunOrFight,
    InteriorController Interior,
    MoralFigure Figure);
