/*
 * Runs the shipped enemy content through the real scene builder and draws one full cycle of
 * first-level opponents from the queue it sets up. Each drawn record is applied to a hand-made
 * opponent, whose skin and final stats are then compared with the content.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Battle;

public class EnemySceneBuilderTests
{
    [Fact]
    public void Shipped_content_sets_up_a_drawn_opponent_at_the_first_level_strength()
    {
        using var host = new HeadlessHost(seed: 3);
        host.ExpectErrors("No chapter manager"); // the builder alone has no chapters
        var content = EnemyContentLoader.Load();
        host.Build(() => EnemySceneBuilder.Build(content));
        var opponent = new GameObject("enemy");
        opponent.AddComponent<Health>();
        opponent.AddComponent<EnemyStats>();
        var enemy = opponent.AddComponent<Enemy>();
        var skins = content.roster!.GetSkins("enemy");
        enemy.enemiesSkins = skins.Select(s => new GameObject(s.id)).ToArray();
        host.Step();

        var records = content.roster.GetEnemies(EnemyRoster.EnemyKey);
        var firstLevel = records.Where(r => r.minLevelAppear <= 1).ToList();
        var stats = opponent.GetComponent<EnemyStats>()!;
        var met = new List<EnemyData>();
        // As many draws as there are eligible records make exactly one cycle, so each record
        // should turn up once; the sorted comparison after the loop relies on that.
        for (int i = 0; i < firstLevel.Count; i++)
        {
            var drawn = EnemyQueueManager.instance!.GetNextEnemy(records, EnemyRoster.EnemyKey)!;
            met.Add(drawn);
            enemy.InitEnemy(drawn, false, false, false);

            Assert.Equal(drawn.skin, enemy.GetActiveSkin()!.Name);
            // GetBoostedStat answers Health for None, so without this case an untyped opponent
            // would wrongly be expected to have a health bonus.
            StatType? boosted = drawn.enemyType == EnemyType.None ? null : EnemyTypeData.GetBoostedStat(drawn.enemyType);
            foreach (var stat in EnemyBalanceTable.allStatTypes)
            {
                // At level 1, with all three flags off, scaling leaves the base stats as they are,
                // so stats without a bonus must match exactly.
                float scaled = content.balanceTable!.baseStats.GetStat(stat);
                if (stat == boosted) Assert.True(stats.GetFinalStat(stat) > scaled, $"{drawn.id} gets no {stat} bonus");
                else Assert.Equal(scaled, stats.GetFinalStat(stat));
            }
        }
        Assert.Equal(firstLevel.Select(r => r.id).Order(), met.Select(r => r.id).Order());
        Assert.NotNull(DifficultyManager.Instance);
    }
}
