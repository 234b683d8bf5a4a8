using Brakmoor.Platform.Content;

namespace Brakmoor.Battle;

/// <summary>The loaded enemy content: the balance table, the difficulty ranges, the enemy types and the roster.</summary>
public sealed class EnemyContent
{
    public EnemyBalanceTable? balanceTable;
    public DifficultySettings? difficultySettings;
    public EnemiesTypeData? enemiesTypeData;
    public EnemyRoster? roster;
    public BodyPartContent? bodyParts;

    /// <summary>Every fault found, each naming its file and field; the game does not start while any is left.</summary>
    public ContentErrors errors = new();

    public bool IsValid => !errors.HasErrors;
}
