using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Game;

/// <summary>The developer's fight in the booted game, as a player watches it: poses, numbers over the heads, both bars.</summary>
public sealed class FightPresentationInGameTests
{
    [Fact]
    public void A_fight_shows_attack_poses_and_floats_each_blows_number_over_the_struck_head_with_both_bars_up()
    {
        using var game = new BootedGame(devMode: true);
        game.scene.DevFight!.fightAtStart = true;
        var parts = game.scene.Battle!;
        var texts = parts.Presentation!.Texts;
        var heroRig = game.scene.Hero.GetComponent<CharAnimator>()!;
        var states = new HashSet<string>();
        var shown = new List<(string text, Vector2 at, Vector2 head)>();
        texts.OnShown += (type, onPlayer, text) =>
        {
            if (onPlayer) return;
            var popup = texts.parent!.GetComponentsInChildren<FloatingText>().Where(p => p.Template is not null).MaxBy(p => p.ShownAt)!;
            var skin = parts.Controller.currentEnemy!.GetComponent<Enemy>()!.GetActiveSkin()!;
            var head = Camera.Main!.WorldToScreenPoint(skin.Transform.Find("Body/Head")!.Position + FightPresentationBuilder.TextAboveHead);
            shown.Add((text, ((RectTransform)popup.Transform).ScreenRect.Center, new Vector2(head.X, head.Y)));
        };
        for (int i = 0; i < 200 && shown.Count == 0; i++)
        {
            game.host.Step();
            states.Add(heroRig.animator!.CurrentStateName);
        }

        Assert.Contains("AttackMelee", states);
        var (number, at, over) = Assert.Single(shown);
        Assert.StartsWith("-", number);
        // Born at the head (it pops from there and has had a frame to rise).
        Assert.InRange(Vector2.Distance(at, over), 0f, 40f);
        Assert.True(parts.PlayerBar.GameObject.ActiveInHierarchy && parts.OpponentBar.GameObject.ActiveInHierarchy);
        Assert.Equal(parts.Controller.enemyHealth, parts.OpponentBar.health);
        Assert.True(parts.OpponentBar.fillImage!.FillAmount < 1f);
    }
}
