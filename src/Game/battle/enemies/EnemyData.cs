using Brakmoor.Core;

namespace Brakmoor.Battle;

/// <summary>One authored enemy, stranger, trader or challenge opponent. Its stats come from the balance, not from here.</summary>
public sealed class EnemyData
{
    /// <summary>Index of the skin to show in the opponent object's skin array.</summary>
    public int enemyID;

    /// <summary>Drawn only from this level (1-based) on.</summary>
    public int minLevelAppear = 1;

    public EnemyType enemyType = EnemyType.None;

    /// <summary>The kind of sub-event it was made for; carried, not read by the fight.</summary>
    public SublevelEventType characterType = SublevelEventType.Enemy;

    /// <summary>Portrait name: shown on the challenge opponent's HP bar, the challenge page and the leaderboard's bots.</summary>
    public string? FaceIcon;

    /// <summary>The roster's name for this record, unique across the roster; used in messages.</summary>
    public string id = "";

    /// <summary>The roster's name of the skin that <see cref="enemyID"/> points at.</summary>
    public string skin = "";
}
