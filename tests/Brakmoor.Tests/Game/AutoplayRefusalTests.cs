using System.Numerics;
using Brakmoor.Boot;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Game;

/// <summary>The autoplayer acts only on what a player could act on: nothing, when no card or known button is there to take the pointer.</summary>
public sealed class AutoplayRefusalTests
{
    public enum Obstacle { Covered, Decided, Hidden, UnknownAndDisabledButtons }

    [Theory]
    [InlineData(Obstacle.Covered)]
    [InlineData(Obstacle.Decided)]
    [InlineData(Obstacle.Hidden)]
    [InlineData(Obstacle.UnknownAndDisabledButtons)]
    public void The_bot_does_nothing_until_a_card_or_a_known_button_can_take_the_pointer(Obstacle obstacle)
    {
        using var log = new LogCapture();
        Image? cover = null;
        Button? play = null;
        int clicks = 0;
        using var rig = new SwipeRig(card =>
        {
            // A known button under the card's panel, shown only in the last case.
            play = AddButton(card.Root.Parent!, "PlayButton", new Vector2(0f, -800f));
            play.GameObject.SetActive(false);
            if (obstacle == Obstacle.Covered)
                cover = UiBuilder.Image(UiBuilder.Fill(card.Root.Parent!, "Cover"), "UI/White", Color.Black);
        });
        // It goes once pressed, as the play button does.
        play!.OnClick.AddListener(() => { clicks++; play.GameObject.SetActive(false); });
        var card = rig.Card;
        switch (obstacle)
        {
            case Obstacle.Decided:
                rig.Release(200f);
                rig.Events.Clear();
                break;
            case Obstacle.Hidden:
                card.Hide();
                break;
            case Obstacle.UnknownAndDisabledButtons:
                card.Hide();
                var settings = AddButton(card.Root.Parent!, "Settings Button", new Vector2(0f, 400f));
                settings.OnClick.AddListener(() => clicks++);
                play.GameObject.SetActive(true);
                play.Interactable = false;
                break;
        }
        var bot = new AutoPlayer(seed: 3);
        rig.Host.InputDriver = bot;

        rig.Host.AdvanceRealSeconds(3f);

        Assert.Equal(0, bot.Steps);
        Assert.Empty(rig.Events);
        Assert.Equal(0, clicks);
        Assert.True(log.Contains("[Autoplay] Nothing to act on"));

        // Once the way is clear the same bot acts at once, so it was able to.
        switch (obstacle)
        {
            case Obstacle.Covered: cover!.GameObject.SetActive(false); break;
            case Obstacle.Decided: card.Swipe.ResetCard(); break;
            case Obstacle.Hidden: card.Show(); break;
            case Obstacle.UnknownAndDisabledButtons: play.Interactable = true; break;
        }
        rig.Host.AdvanceRealSeconds(1f);
        Assert.Equal(1, bot.Steps);
        Assert.Equal(1, rig.Events.Count + clicks);
    }

    private static Button AddButton(Transform parent, string name, Vector2 position)
    {
        var rt = UiBuilder.Rect(parent, name, new Vector2(300f, 120f), position);
        UiBuilder.Image(rt, "UI/White", Color.White);
        return rt.GameObject.AddComponent<Button>();
    }
}
