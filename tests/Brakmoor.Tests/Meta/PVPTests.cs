using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Meta;

public class PVPTests
{
    [Fact]
    public void A_new_opponent_varies_the_mirrored_damage_and_health_and_rounds_halves_to_even()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("No chapter manager");
        var player = new GameObject("player");
        player.AddComponent<Health>();
        var stats = player.AddComponent<PlayerStats>().stats;
        stats.SetBaseStat(StatType.Damage, 100f);
        stats.SetBaseStat(StatType.Health, 812.5f);
        stats.SetBaseStat(StatType.Dodge, 120.5f);
        stats.SetBaseStat(StatType.Armor, 33.5f);
        new GameObject("balance").AddComponent<EnemyBalanceManager>().balanceTable = new EnemyBalanceTable();
        var page = new GameObject("challenges").AddComponent<PVP>();
        using var rng = new ScriptedRandomScope();
        rng.Script.Values(0f, 1f);

        page.GenerateRandomMultipliers();

        var opponent = page.opponentStats!;
        // damage 100 × 5 × 0.8, health 812.5 × 1.2 = 975
        Assert.Equal((400f, 975f), (opponent.GetBaseStat(StatType.Damage), opponent.GetBaseStat(StatType.Health)));
        Assert.Equal((120f, 34f), (opponent.GetBaseStat(StatType.Dodge), opponent.GetBaseStat(StatType.Armor)));
        Assert.True(rng.AllSpent);
    }

    [Fact]
    public void Without_the_balance_the_old_opponent_stays_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var page = new GameObject("challenges").AddComponent<PVP>();
        var old = page.opponentStats = new Stats();

        page.GenerateRandomMultipliers();

        Assert.Same(old, page.opponentStats);
        Assert.True(log.Contains("[PVP] No enemy balance in the scene", LogLevel.Warning));
    }
}
