/*
 * Runs the abilities inside the fully booted game, so it checks how the authored content, the
 * hero, the HUD and the offer panel are wired together. Each test boots its own game and steps a
 * frame before looking at the scene. The offer stops game time while it is open, so the test that
 * watches an ad advances real seconds instead.
 */
using Brakmoor.Abilities;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Tests.Game;

/// <summary>The abilities in the booted game: the shipped effects and rat, the offer at a level start, the take-all through an ad.</summary>
public sealed class AbilitiesInGameTests
{
    /// <summary>
    /// Taps the centre of the target's rectangle on the screen, so the tap goes through normal
    /// pointer input. The target must sit on a RectTransform, or the cast throws.
    /// </summary>
    private static void Tap(BootedGame game, Component target) => game.host.Tap(((RectTransform)target.Transform).ScreenRect.Center);

    [Fact]
    public void The_game_builds_an_effect_for_each_authored_one_and_the_rat_where_the_rat_looks_for_it()
    {
        using var game = new BootedGame();
        game.host.Step();
        var parts = game.scene.Abilities!;

        foreach (var (ability, _) in game.content.Abilities.effects)
        {
            // An effect must exist for each authored entry and start inactive, so that nothing
            // shows before its ability is used.
            var effect = parts.Effects.GetEffect(ability);
            Assert.NotNull(effect);
            Assert.False(effect!.ActiveSelf);
        }
        // Objects are looked up by path, so renaming or moving one of the parents would leave the
        // rat unable to find its body. The test uses the rat's own constants for the same reason.
        var rat = game.scene.Hero.Transform.Find("Body/PlayerFXHolder/" + TameRatInstance.RatObjectName);
        Assert.NotNull(rat?.Find(TameRatInstance.AnimatorPath)?.GameObject.GetComponent<Brakmoor.Platform.Animation.Animator>());
        Assert.Same(game.scene.Hero.GetComponent<AbilityManager>(), parts.Hud.abilityManager);
        Assert.Equal(game.content.Abilities.pool, parts.LevelUp.allAvailableAbilities);
    }

    [Fact]
    public void At_the_third_level_the_offer_opens_after_the_start_and_a_watched_ad_takes_every_card()
    {
        using var game = new BootedGame();
        var chapters = game.scene.Chapters!;
        // Set before the first frame and before the level start, which is when the offer looks at
        // the level.
        chapters.currentLevelIndex = 3;
        game.host.Step();
        var panel = game.scene.Abilities!.Panel;

        game.scene.LevelRun!.Level.OnLevelStart();
        Assert.True(game.host.RunUntil(panel.IsShowing, 3f));
        Assert.Equal(0f, Time.TimeScale);
        // Copied to a list now, because the cards have to be compared with the hero's abilities
        // after the panel has closed.
        var cards = panel.activeChoiceUIs.Select(c => c.GetAbilityChoice()!.abilityData).ToList();
        Assert.Equal(3, cards.Count);
        var takeAll = panel.rewardedAdButton!;
        Assert.True(takeAll.GameObject.ActiveInHierarchy);

        // The button can be on show before it can be pressed, so the tap waits until it is
        // interactable.
        Assert.True(game.host.RunUntil(() => takeAll.button!.IsInteractable(), 10f));
        Tap(game, takeAll.button!);
        var ads = (StandInRewardedAds)RewardedAds.Service;
        // Time.TimeScale is 0 here, so game time would not move the ad along. Its overlay button
        // is tapped only after this wait.
        game.host.AdvanceRealSeconds(5.1f);
        Tap(game, ads.Overlay!.button!);
        Assert.True(game.host.RunUntil(() => !panel.IsShowing(), 3f));

        var manager = game.scene.Hero.GetComponent<AbilityManager>()!;
        // Compares the order as well: the abilities must be added in the order of the cards.
        Assert.Equal(cards, manager.GetAllAbilities().Select(a => a.abilityData));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Before_the_ads_unlock_the_offer_has_no_take_all()
    {
        using var game = new BootedGame();
        game.host.Step();
        var panel = game.scene.Abilities!.Panel;

        // Opened directly at the level the game boots with, without going through a level start.
        // The three cards must still be there when the take-all is hidden.
        Assert.True(panel.ShowAbilityChoices());

        Assert.False(panel.rewardedAdButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(3, panel.activeChoiceUIs.Count);
    }

    [Fact]
    public void A_revive_keeps_a_tamed_rat_that_is_out_in_sight()
    {
        using var game = new BootedGame();
        game.host.Step();
        var hero = game.scene.Hero;
        var rat = game.content.Abilities.pool.First(a => a is TameRatAbility);
        var manager = hero.GetComponent<AbilityManager>()!;
        Assert.True(manager.AddAbility(rat));
        var tamed = (TameRatInstance)manager.GetAbilityInstance(rat)!;
        // The rat is brought out by hand, so the test doesn't depend on whatever would trigger it
        // in play.
        tamed.ActivateRat();
        Assert.True(tamed.ratFxObject!.ActiveInHierarchy);

        hero.GetComponent<Brakmoor.Battle.Health>()!.HealToFull(reset: true, isImmediate: true, isCampsiteHeal: false);
        game.host.Step();

        // Both are checked because the flag and the visible object could drift apart: a rat that
        // counts as active but is hidden would be lost from sight.
        Assert.True(tamed.isRatActive);
        Assert.True(tamed.ratFxObject.ActiveInHierarchy);
    }
}
