/*
 * Checks the health button in two settings: in the booted game, where a click must run the hero's
 * health bar through its show animation, and on bare canvas objects, where a missing button logs
 * an error and a missing animator logs a warning on click.
 */
using Brakmoor.Battle;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Game;

namespace Brakmoor.Tests.Battle;

public sealed class CheckHealthButtonTests
{
    [Fact]
    public void The_heart_on_the_hero_s_bar_plays_the_bar_s_show_animation_and_the_bar_settles_back()
    {
        using var game = new BootedGame();
        game.host.Step();
        var check = GameObject.Find("CheckHealth")!.GetComponent<CheckHealthButton>()!;
        Assert.Same(game.scene.Battle!.PlayerBar.animator, check.healthBarAnimator);
        // Exactly one listener: with two, a single click would be handled twice.
        Assert.Equal(1, check.button!.OnClick.ListenerCount);

        check.button.OnClick.Invoke();
        game.host.Step();
        Assert.Equal("FadeIn", check.healthBarAnimator!.CurrentStateName);
        // The show animation ends by itself, so after 0.6 s the bar must be back in Idle without a
        // second click.
        game.host.AdvanceGameSeconds(0.6f);
        Assert.Equal("Idle", check.healthBarAnimator.CurrentStateName);
    }

    [Fact]
    public void Without_a_button_it_says_so_and_without_a_bar_a_click_warns()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Announced before the objects exist, because the error is logged as the component starts.
        host.ExpectErrors("Button component not found on Bare!");
        CheckHealthButton loose = null!;
        host.Build(() =>
        {
            var canvas = UI.UiFixture.MakeCanvas();
            UI.UiFixture.Rect(canvas.Transform, "Bare", new System.Numerics.Vector2(10f, 10f)).GameObject.AddComponent<CheckHealthButton>();
            var rt = UI.UiFixture.Rect(canvas.Transform, "Loose", new System.Numerics.Vector2(10f, 10f));
            rt.GameObject.AddComponent<Image>();
            rt.GameObject.AddComponent<Button>();
            loose = rt.GameObject.AddComponent<CheckHealthButton>();
        });
        host.Step();
        Assert.True(log.Contains("Button component not found on Bare!", LogLevel.Error));
        // Loose has its button, so it starts normally; the missing animator comes to light at the
        // click, as a warning instead of an exception.
        loose.button!.OnClick.Invoke();
        Assert.True(log.Contains("Health Bar Animator is not assigned on Loose!", LogLevel.Warning));
    }
}
