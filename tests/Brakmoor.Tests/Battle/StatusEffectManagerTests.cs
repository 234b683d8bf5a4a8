using Brakmoor.Battle;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Battle;

/// <summary>Stands in for the character animator: counts the calls it gets.</summary>
public sealed class AnimatorProbe : Component, ICharAnimator
{
    public int attacks;
    public int stuns;
    public int idles;

    public void PlayAttackBasedOnWeapon() => attacks++;

    public void PlayStunManually() => stuns++;

    public void ResetToIdle() => idles++;
}

public class StatusEffectManagerTests
{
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
        var target = new GameObject("target");
        var shown = new GameObject("rig");
        shown.Transform.SetParent(target.Transform, false);
        var hidden = new GameObject("other rig");
        hidden.Transform.SetParent(target.Transform, false);
        var shownProbe = shown.AddComponent<AnimatorProbe>();
        var hiddenProbe = hidden.AddComponent<AnimatorProbe>();
        hidden.SetActive(false);

        var status = target.AddComponent<StatusEffectManager>();
        status.ApplyStun(1);

        Assert.Equal((1, 0), (shownProbe.stuns, hiddenProbe.stuns));
        Assert.Equal(2, status.allCharAnimators.Length);

        EngineObject.DestroyImmediate(shown);
        hidden.SetActive(true);
        status.ApplyStun(1);
        Assert.Equal((1, 1), (shownProbe.stuns, hiddenProbe.stuns));
    }
}
