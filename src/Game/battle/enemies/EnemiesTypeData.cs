namespace Brakmoor.Battle;

/// <summary>The enemy-type records; a look-up by type takes the first record of that type.</summary>
public sealed class EnemiesTypeData
{
    public List<EnemyTypeData> enemiesTypeData = new();

    /// <summary>The first record of the type, or null: a type without a record has no bonus, icon, name or tip.</summary>
    public EnemyTypeData? GetEnemyTypeData(EnemyType type)
    {
        foreach (var record in enemiesTypeData)
            if (record is not null && record.enemyType == type) return record;
        return null;
    }
}
