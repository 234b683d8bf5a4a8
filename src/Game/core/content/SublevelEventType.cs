namespace Brakmoor.Core;

/// <summary>The kinds of sub-event a level node runs; also the key of the level's price percentages.</summary>
public enum SublevelEventType
{
    Enemy = 0,
    Chest = 1,
    HelpOrKill = 2,
    Crossroad = 3,
    Trader = 4,
    AbilityOrHeal = 5,
    None = 6,
    Boss = 7,
    RunOrFight = 8,
    GetRobbed = 9,
    Interior = 10,
    PVP = 11,
}
