namespace Brakmoor.Battle;

/// <summary>The battle's counts that make the next opponents weaker after losses and stronger after wins.</summary>
public interface IBattleStreaks
{
    /// <summary>Fights lost outside challenge mode since the last completed level, revive or challenge win.</summary>
    int DeathCount { get; }

    int WinBonusTiers { get; }

    int LossBonusTiers { get; }
}
