namespace Brakmoor.Battle;

/// <summary>What an HP bar shows.</summary>
public enum HPSliderType
{
    Player = 0,
    NormalEnemy = 1,
    BossEnemy = 2,
    PVPEnemy = 3,
}
