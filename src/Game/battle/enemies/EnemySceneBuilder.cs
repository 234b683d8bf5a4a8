using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>Builds the scene's enemy services from the loaded enemy content: the balance, the difficulty ranges and the queues.</summary>
public static class EnemySceneBuilder
{
    /// <summary>One object per service, so that a duplicate difficulty manager removing its object takes nothing else with it.</summary>
    public static EnemyBalanceManager Build(EnemyContent content)
    {
        if (!content.IsValid) Log.Error("[EnemySceneBuilder] The enemy content has faults; enemies may fight with missing stats.");
        var balance = new GameObject(nameof(EnemyBalanceManager)).AddComponent<EnemyBalanceManager>();
        balance.balanceTable = content.balanceTable;
        balance.enemiesTypeData = content.enemiesTypeData;
        new GameObject(nameof(DifficultyManager)).AddComponent<DifficultyManager>().difficultySettings = content.difficultySettings;
        new GameObject(nameof(EnemyQueueManager)).AddComponent<EnemyQueueManager>();
        return balance;
    }
}
