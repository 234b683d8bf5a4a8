/*
 * Places a character some distance along the X axis from a hero, lets a DistanceDetector measure
 * the gap on a headless host, and checks how the character or prop reacts. Build must run first in
 * a test, because it fills the fields that the assertions read. Tests then move the character, not
 * the hero, and advance game time past the next check. xUnit makes a new instance per test, so the
 * host and the activation count start fresh.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Battle;

/// <summary>Characters and props on the road react to how far the hero is, every half second.</summary>
public class DistanceDetectorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private GameObject hero = null!, character = null!;
    private DistanceDetector detector = null!;
    private int activations;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The detector's fields are set inside the build callback, ahead of the step, so the first
    /// measurement is already done when this returns.
    /// </summary>
    private CharAnimator Build(CharacterType type, float distance)
    {
        CharAnimator rig = null!;
        host.Build(() =>
        {
            hero = new GameObject("Hero");
            var functions = new GameObject("PlayerFunctions").AddComponent<PlayerFunctions>();
            functions.player = hero;
            character = new GameObject("Stranger");
            character.Transform.Position = new Vector3(distance, 0f, 0f);
            rig = Rigs.Build(character);
            detector = character.AddComponent<DistanceDetector>();
            detector.characterType = type;
            detector.charAnimator = rig;
            detector.objectAnimator = () => activations++;
        });
        host.Step();
        return rig;
    }

    /// <summary>
    /// For an enemy, exactly 6 counts as near and 6.1 as far. The NPC rows only place the limit
    /// somewhere from 6 up to 9.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Enemy, 5.9f, false)]
    [InlineData(CharacterType.Enemy, 6f, false)]
    [InlineData(CharacterType.Enemy, 6.1f, true)]
    [InlineData(CharacterType.NPC, 6f, false)]
    [InlineData(CharacterType.NPC, 9f, true)]
    public void A_character_walks_while_the_hero_is_far_and_stops_at_the_detection_distance(CharacterType type, float distance, bool walks)
    {
        var rig = Build(type, distance);
        Assert.Equal(walks, rig.animator!.GetBool("Move"));
        Assert.Equal(distance, detector.distance, 4);
        // Moves the character to the opposite side of the limit, so the next check must flip Move.
        character.Transform.Position = new Vector3(walks ? 1f : 20f, 0f, 0f);
        // 0.45 s falls short of the half-second check, so the old state must hold; 0.1 s more
        // passes it.
        host.AdvanceGameSeconds(0.45f);
        Assert.Equal(walks, rig.animator.GetBool("Move"));
        host.AdvanceGameSeconds(0.1f);
        Assert.Equal(!walks, rig.animator.GetBool("Move"));
    }

    [Fact]
    public void A_trader_greets_once_however_long_the_hero_stays_and_again_only_after_a_new_enable()
    {
        var rig = Build(CharacterType.Trader, 3f);
        host.Step();
        Assert.Equal("Trade", rig.animator!.CurrentStateName);
        host.AdvanceGameSeconds(1.2f);
        Assert.Equal("Idle", rig.animator.CurrentStateName);
        character.Transform.Position = new Vector3(20f, 0f, 0f);
        // Long enough for one check to see the hero as far, so coming back is a real second
        // approach.
        host.AdvanceGameSeconds(0.6f);
        character.Transform.Position = new Vector3(2f, 0f, 0f);
        host.AdvanceGameSeconds(1f);
        Assert.False(rig.animator.IsTriggerSet("Trade"));
        Assert.Equal("Idle", rig.animator.CurrentStateName);

        character.SetActive(false);
        character.SetActive(true);
        host.Step();
        Assert.Equal("Trade", rig.animator.CurrentStateName);
    }

    [Fact]
    public void A_prop_activates_once_when_the_hero_comes_near()
    {
        Build(CharacterType.Object, 10f);
        host.AdvanceGameSeconds(1f);
        Assert.Equal(0, activations);
        character.Transform.Position = new Vector3(4f, 0f, 0f);
        // Spans several checks with the hero near, yet the count must stay at 1.
        host.AdvanceGameSeconds(2f);
        Assert.Equal(1, activations);
    }
}
