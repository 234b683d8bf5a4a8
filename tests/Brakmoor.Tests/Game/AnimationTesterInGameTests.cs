/*
 * Checks the developer's animation keys in the booted game: they exist in developer mode alone,
 * act on the battle player's animator and need the hold key down. Key state is read as frames go
 * by, so a held key is set first and a frame stepped before the result is checked.
 */
using Brakmoor.Battle;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Game;

/// <summary>The developer's animation keys: they answer while Shift is held, and only in developer mode.</summary>
public sealed class AnimationTesterInGameTests
{
    [Fact]
    public void The_hero_s_clip_keys_answer_only_while_shift_is_held_and_list_themselves_then()
    {
        using var game = new BootedGame(devMode: true);
        game.host.Step();
        var tester = GameObject.Find("AnimationKeys")!.GetComponent<AnimationTester>()!;
        var hero = tester.charAnimator!;
        Assert.Same(game.scene.Battle!.Player.GetComponent<CharAnimator>(), hero);

        // The negative case comes first, while the death flag is still unset. After Shift+K has
        // set it, this check could prove nothing.
        game.host.PressKey(Key.K);
        Assert.False(hero.animator!.GetBool(hero.isDeadBool), "K alone is no tester key");
        Assert.False(tester.keysList!.ActiveSelf);

        // SetKey keeps the key down until it is set to false, so it is still held when K is
        // pressed.
        Input.SetKey(AnimationTester.HoldKey, true);
        game.host.Step();
        Assert.True(tester.keysList.ActiveSelf);
        game.host.PressKey(Key.K);
        Assert.True(hero.animator.GetBool(hero.isDeadBool), "Shift+K plays the death");
        Input.SetKey(AnimationTester.HoldKey, false);
        game.host.Step();
        Assert.False(tester.keysList.ActiveSelf);
    }

    [Fact]
    public void The_plain_game_has_no_animation_keys()
    {
        using var game = new BootedGame();
        game.host.Step();
        Assert.Null(GameObject.Find("AnimationKeys"));
    }
}
