/*
 * Checks how AbilityEffectsManager shows and hides the scene objects mapped to abilities. Each
 * test builds a Scene, whose constructor makes three effect objects and maps them to two ability
 * assets, then drives the manager and moves game time forward. Timed shows end by themselves,
 * permanent ones stay until hidden, and a new show or a hide replaces the timer that was running.
 */
using Brakmoor.Abilities;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using static Brakmoor.Tests.Abilities.KindDuel;

namespace Brakmoor.Tests.Abilities;

/// <summary>The scene's ability effects: timed, restarted, permanent, animated and hidden shows.</summary>
public class AbilityEffectsTests
{
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly AbilityData bolt = Asset<LightningAbility>(AbilityTrigger.OnAttack, Tier());
        public readonly AbilityData minion = Asset<NecromancerAbility>(AbilityTrigger.OnAttack, Tier(i1: 1));
        public AbilityEffectsManager effects = null!;
        public GameObject boltFx = null!, otherFx = null!, minionFx = null!;

        /// <summary>
        /// The mappings are added inside the Build callback and the host is stepped once
        /// afterwards, so the manager has them before its first frame. A boltDuration of 0 leaves
        /// the bolt without a duration of its own.
        /// </summary>
        public Scene(float boltDuration = 0f)
        {
            host.Build(() =>
            {
                boltFx = Effect("Bolt");
                otherFx = Effect("Other");
                otherFx.SetActive(false);
                minionFx = Effect("Minion");
                effects = new GameObject("Effects").AddComponent<AbilityEffectsManager>();
                effects.effectMappings.Add(new AbilityEffectMapping { abilityData = bolt, effectObject = boltFx, customDuration = boltDuration });
                // A second mapping of one asset never shows.
                effects.effectMappings.Add(new AbilityEffectMapping { abilityData = bolt, effectObject = otherFx });
                effects.effectMappings.Add(new AbilityEffectMapping { abilityData = minion, effectObject = minionFx });
            });
            host.Step();
        }

        /// <summary>
        /// Gives the object an animator that knows the manager's play trigger and "Lunge", so tests
        /// can see which trigger was set.
        /// </summary>
        private static GameObject Effect(string name)
        {
            var go = new GameObject(name);
            var animator = go.AddComponent<Animator>();
            var controller = new AnimatorController(name).AddTrigger(AbilityEffectsManager.PlayTrigger).AddTrigger("Lunge");
            controller.AddState("Idle", new AnimationClip("Idle", 1f));
            animator.Controller = controller;
            return go;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// A given time of -1 means none was given, and a mapped time of 0 means none was mapped. The
    /// rows therefore end at 0.5 (the default), 0.8 (mapped) and 0.3 (given wins over mapped).
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0.5f)]
    [InlineData(0.8f, -1f, 0.8f)]
    [InlineData(0.8f, 0.3f, 0.3f)]
    public void A_timed_show_lasts_the_given_time_else_the_mapped_one_else_the_default(float mapped, float given, float lasts)
    {
        using var scene = new Scene(mapped);
        Assert.False(scene.boltFx.ActiveSelf || scene.otherFx.ActiveSelf || scene.minionFx.ActiveSelf);

        scene.effects.ShowEffect(scene.bolt, given);
        Assert.True(scene.boltFx.ActiveSelf);
        // Looks 0.02 seconds before and after the expected end: for 0.5 the effect is on at 0.48
        // and off at 0.52.
        scene.host.AdvanceGameSeconds(lasts - 0.02f);
        Assert.True(scene.boltFx.ActiveSelf);
        scene.host.AdvanceGameSeconds(0.04f);
        Assert.False(scene.boltFx.ActiveSelf);
        Assert.False(scene.otherFx.ActiveSelf);
    }

    [Fact]
    public void A_second_show_restarts_the_full_time_and_a_pause_holds_it()
    {
        using var scene = new Scene();
        scene.effects.ShowEffect(scene.bolt, -1f);
        scene.host.AdvanceGameSeconds(0.4f);
        scene.effects.ShowEffect(scene.bolt, -1f);
        Assert.True(scene.boltFx.GetComponent<Animator>()!.IsTriggerSet(AbilityEffectsManager.PlayTrigger));
        // By now 0.8 seconds have passed since the first show, beyond the 0.5 default, so the
        // effect is still on only if the second show restarted the time. The last 0.15 brings the
        // second show to 0.55 and ends it.
        scene.host.AdvanceGameSeconds(0.4f);
        Assert.True(scene.boltFx.ActiveSelf);
        Time.TimeScale = 0f;
        scene.host.AdvanceRealSeconds(1f);
        Assert.True(scene.boltFx.ActiveSelf);
        Time.TimeScale = 1f;
        scene.host.AdvanceGameSeconds(0.15f);
        Assert.False(scene.boltFx.ActiveSelf);
    }

    [Fact]
    public void A_permanent_show_takes_named_triggers_until_hidden_and_a_hide_cancels_a_timed_show()
    {
        using var scene = new Scene();
        var animator = scene.minionFx.GetComponent<Animator>()!;
        // The effect is still hidden, so the trigger must be dropped and not kept for when it
        // appears.
        scene.effects.TriggerEffectAnimation(scene.minion, "Lunge");
        Assert.False(animator.IsTriggerSet("Lunge"));

        scene.effects.ShowEffectPermanent(scene.minion);
        scene.effects.TriggerEffectAnimation(scene.minion, "Lunge");
        Assert.True(animator.IsTriggerSet("Lunge"));
        // Four times the default duration, so a timer started by mistake would have hidden the
        // effect.
        scene.host.AdvanceGameSeconds(2f);
        Assert.True(scene.minionFx.ActiveSelf);

        // Starts a 0.5 second timer and hides at once. If that timer survived, it would switch the
        // permanent show off within the second that follows.
        scene.effects.ShowEffect(scene.bolt, -1f);
        scene.effects.HideEffect(scene.bolt);
        Assert.False(scene.boltFx.ActiveSelf);
        scene.effects.ShowEffectPermanent(scene.bolt);
        scene.host.AdvanceGameSeconds(1f);
        // The cancelled timed show never comes back to hide it.
        Assert.True(scene.boltFx.ActiveSelf);
    }
}
