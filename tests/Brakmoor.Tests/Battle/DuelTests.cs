/*
 * Lets two fighters duel on the game clock and checks the outcome, the timing and the
 * repeatability. Play builds a hero and a brute, hands them to a DuelDriver and runs the host
 * until the driver sets finished. The driver's routine takes alternate turns and writes one log
 * line per turn, and the tests work mostly from that log, the end time and the fighters' final
 * state. Chance comes from the host's seed, so a test picks its duel by picking a seed.
 */
using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Battle;

/// <summary>
/// Plays two characters against each other turn by turn: each attack is computed at the start of
/// its turn and lands at a hit frame 0.4 s later; a stunned side skips its turn.
/// </summary>
public sealed class DuelDriver : Component
{
    public const float HitFrame = 0.4f;
    public const float TurnPause = 0.6f;

    public Fighter first = null!;
    public Fighter second = null!;
    /// <summary>
    /// Holds one entry per turn, skipped turns included, so its count is the number of turns and
    /// even indexes belong to the first fighter.
    /// </summary>
    public readonly List<string> log = new();
    public bool finished;
    public float endedAt;

    protected override void Start() => StartRoutine(Fight());

    private IEnumerator Fight()
    {
        var hitFrame = new WaitForSeconds(HitFrame);
        var pause = new WaitForSeconds(TurnPause);
        Fighter attacker = first, defender = second;
        while (attacker.Health.IsAlive() && defender.Health.IsAlive())
        {
            if (attacker.Status.IsStunned())
            {
                // A skipped turn uses up one count of stun, so a stun of 2 costs two of the
                // fighter's own turns.
                attacker.Status.DecrementStun();
                log.Add($"{attacker.Object.Name} skips");
            }
            else
            {
                // The attack is worked out here but stays pending until ApplyPendingDamage, so
                // health does not change during the wait.
                var attack = attacker.Combat.PerformAttack(defender.Object);
                yield return hitFrame;
                // Read just before the damage lands, so the log shows the health really lost,
                // which is 0 for a dodged attack.
                float before = defender.Health.currentHealth;
                attacker.Combat.ApplyPendingDamage();
                log.Add($"{attacker.Object.Name} {(attack!.isCritical ? "crits" : "hits")} {before - defender.Health.currentHealth}");
            }
            // Skipped turns wait here too, which also keeps a stunned turn from passing without
            // any game time.
            yield return pause;
            (attacker, defender) = (defender, attacker);
        }
        finished = true;
        endedAt = Time.Seconds;
    }
}

public class DuelTests
{
    /// <summary>
    /// The hero takes the first turn, and a stunFirst above zero stuns only the hero before the
    /// duel starts.
    /// </summary>
    private static (DuelDriver duel, List<string> deaths) Play(HeadlessHost host, int stunFirst)
    {
        DuelDriver? duel = null;
        var deaths = new List<string>();
        host.Build(() =>
        {
            var hero = Fighter.Create("hero", 300f, 40f, s =>
            {
                s.SetBaseStat(StatType.CritChance, 300f);
                s.SetBaseStat(StatType.Bleed, 200f);
                s.SetBaseStat(StatType.Armor, 200f);
            });
            var brute = Fighter.Create("brute", 400f, 55f, s =>
            {
                s.SetBaseStat(StatType.Dodge, 300f);
                s.SetBaseStat(StatType.Healing, 50f);
            });
            hero.Health.OnDeath += () => deaths.Add("hero");
            brute.Health.OnDeath += () => deaths.Add("brute");
            if (stunFirst > 0) hero.Status.ApplyStun(stunFirst);
            duel = new GameObject("Duel").AddComponent<DuelDriver>();
            duel.first = hero;
            duel.second = brute;
        });
        // The limit turns a duel that does not end into a failed assertion instead of an endless
        // run.
        Assert.True(host.RunUntil(() => duel!.finished, 600f));
        return (duel!, deaths);
    }

    [Fact]
    public void Two_characters_fight_to_one_death_on_the_engine_clock()
    {
        using var host = new HeadlessHost(seed: 2024);
        var (duel, deaths) = Play(host, 0);

        Assert.Single(deaths);
        var hero = duel.first.Health;
        var brute = duel.second.Health;
        Assert.True(hero.IsDead() ^ brute.IsDead());
        var loser = hero.IsDead() ? hero : brute;
        Assert.Equal(0f, loser.currentHealth);

        // Every turn costs its hit frame and its pause of game time; each wait ends on a frame boundary.
        int turns = duel.log.Count;
        // Fits only a duel without skipped turns, since a skip waits for the pause alone.
        float planned = turns * (DuelDriver.HitFrame + DuelDriver.TurnPause);
        // Two waits per turn may each run over by up to a frame, with one more frame for the
        // start: 10 turns allow 21 frames.
        Assert.InRange(duel.endedAt, planned, planned + (2 * turns + 1) * host.FrameSeconds);

        // The fixed seed plays some of everything: critical hits, dodges and growing bleed.
        Assert.Contains(duel.log, l => l.StartsWith("hero crits"));
        // The space before the zero keeps losses such as 10 from matching.
        Assert.Contains(duel.log, l => l.EndsWith(" 0") && l.StartsWith("hero"));
        Assert.True(brute.GetBleedStacksFromAttacker(duel.first.Object) > 1);
        // The hero acts on the odd turns: 11 turns give 11 - 5 = 6 attacks. Each is expected to
        // leave a bleed stack, dodged ones included, except that a dead brute has one fewer.
        Assert.Equal(turns - turns / 2, brute.GetBleedStacksFromAttacker(duel.first.Object) + (brute.IsDead() ? 1 : 0));
    }

    [Fact]
    public void The_same_seed_plays_the_same_duel()
    {
        List<string> firstRun;
        using (var host = new HeadlessHost(seed: 77)) firstRun = Play(host, 0).duel.log;
        using (var host = new HeadlessHost(seed: 77)) Assert.Equal(firstRun, Play(host, 0).duel.log);
        // A different seed must change the log; otherwise equal runs would prove nothing about the
        // seed.
        using (var host = new HeadlessHost(seed: 78)) Assert.NotEqual(firstRun, Play(host, 0).duel.log);
    }

    [Fact]
    public void A_stunned_fighter_skips_its_turns_and_then_fights_on()
    {
        using var host = new HeadlessHost(seed: 5);
        var (duel, _) = Play(host, 2);
        // With a stun of 2 the hero loses log entries 0 and 2, the brute fills 1 and 3, and entry
        // 4 is the hero's first attack.
        Assert.Equal("hero skips", duel.log[0]);
        Assert.StartsWith("brute ", duel.log[1]);
        Assert.Equal("hero skips", duel.log[2]);
        Assert.StartsWith("brute ", duel.log[3]);
        Assert.Matches("^hero (hits|crits) ", duel.log[4]);
        Assert.Equal(2, duel.log.Count(l => l.EndsWith("skips")));
        Assert.False(duel.first.Status.IsStunned());
    }
}
