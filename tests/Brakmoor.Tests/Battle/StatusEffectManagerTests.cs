/*
 * Checks the turn count of a stun, the events it raises and the pose it triggers, calling the
 * status manager directly without playing out turns. The first three tests use a Fighter with its
 * health, while the last builds a bare character with two rigs.
 */
using Brakmoor.Battle;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Battle;

public class StatusEffectManagerTests
{
    /// <summary>
    /// The longer of the two stuns wins. The two events differ: with 3 running and 2 applied,
    /// OnStunApplied reports the resulting 3 first, then OnBashStun reports the 2 that were asked
    /// for.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(3, 2, 3)]
    [InlineData(3, 4, 4)]
    [InlineData(3, 3, 3)]
    public void A_stun_never_shortens_or_adds_to_a_running_one(int running, int applied, int expected)
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 100f);
        f.Status.stunTurnsRemaining = running;
        var reported = new List<string>();
        f.Status.OnStunApplied += t => reported.Add($"Applied {t}");
        f.Health.OnBashStun += t => reported.Add($"BashStun {t}");

        f.Status.ApplyStun(applied);

        Assert.Equal(expected, f.Status.GetStunTurnsRemaining());
        Assert.Equal(new[] { $"Applied {expected}", $"BashStun {applied}" }, reported);
        Assert.True(f.Status.IsStunned());
    }

    /// <summary>
    /// Expiry is raised only on reaching zero from a running stun: the third decrement and the
    /// clear at zero stay silent, while clearing a stun of 5 raises it once more.
    /// </summary>
    [Fact]
    public void Each_skipped_turn_takes_one_and_the_last_one_ends_the_stun_once()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 100f);
        int expired = 0;
        f.Status.OnStunExpired += () => expired++;
        f.Status.ApplyStun(2);

        f.Status.DecrementStun();
        Assert.Equal((1, 0), (f.Status.stunTurnsRemaining, expired));
        f.Status.DecrementStun();
        f.Status.DecrementStun();
        Assert.Equal((0, 1), (f.Status.stunTurnsRemaining, expired));
        Assert.False(f.Status.IsStunned());

        f.Status.ClearStun();
        Assert.Equal(1, expired);
        f.Status.ApplyStun(5);
        f.Status.ClearStun();
        Assert.Equal((0, 2), (f.Status.stunTurnsRemaining, expired));
    }

    [Fact]
    public void The_dead_cannot_be_stunned()
    {
        using var host = new HeadlessHost();
        var f = Fighter.Create("target", 100f);
        int applied = 0;
        f.Status.OnStunApplied += _ => applied++;
        f.Health.Die();
        f.Status.ApplyStun(2);
        Assert.Equal((0, 0), (f.Status.stunTurnsRemaining, applied));
    }

    [Fact]
    public void A_stun_poses_every_active_animator_of_the_character_even_when_added_mid_fight()
    {
        using var host = new HeadlessHost();
        GameObject target = null!;
        CharAnimator shownRig = null!, hiddenRig = null!;
        host.Build(() =>
        {
            target = new GameObject("target");
            shownRig = Rigs.Build(target, name: "rig");
            hiddenRig = Rigs.Build(target, name: "other rig");
            hiddenRig.GameObject.SetActive(false);
        });
        host.Step();

        var status = target.AddComponent<StatusEffectManager>();
        status.ApplyStun(1);

        Assert.Equal((true, false), (shownRig.animator!.IsTriggerSet("Stun"), hiddenRig.animator!.IsTriggerSet("Stun")));
        // The hidden rig is in the list although it was not posed, so activity is judged when the
        // stun lands.
        Assert.Equal(2, status.allCharAnimators.Length);

        // The listed rig is destroyed and the other shown, so the second stun must cope with the
        // loss and still pose the survivor.
        EngineObject.DestroyImmediate(shownRig.GameObject);
        hiddenRig.GameObject.SetActive(true);
        status.ApplyStun(1);
        Assert.True(hiddenRig.animator.IsTriggerSet("Stun"));
    }
}
