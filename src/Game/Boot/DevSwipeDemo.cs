using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Boot;

/// <summary>
/// Developer mode only: opens the developer's decision card over the game. For a picture it can
/// hold the card part of the way to one side, as a finger would mid-drag.
/// </summary>
public sealed class DevSwipeDemo : Component
{
    public SwipeDecisionUI? swipe;

    /// <summary>Part of the reference distance to hold the card at (negative: to the left); 0 leaves it to the mouse.</summary>
    public float holdAt;

    public static DevSwipeDemo Open(GameHost host, Transform canvas, float holdAt = 0f)
    {
        DevSwipeDemo? demo = null;
        host.Scene.Build(() =>
        {
            var card = SwipeCardBuilder.Build(canvas, "Developer Swipe Card");
            card.Root.GameObject.AddComponent<SwipeDecisionExample>().card = card;
            demo = Hold(card.Swipe, holdAt);
        });
        return demo!;
    }

    /// <summary>Holds a card of the game part of the way to one side, for a picture.</summary>
    public static DevSwipeDemo Hold(SwipeDecisionUI swipe, float holdAt)
    {
        var demo = swipe.GameObject.AddComponent<DevSwipeDemo>();
        demo.swipe = swipe;
        demo.holdAt = holdAt;
        return demo;
    }

    protected override void Update()
    {
        if (holdAt == 0f || swipe is null || !swipe.IsActiveAndEnabled) return;
        if (!swipe.IsDragging) swipe.OnBeginDrag(null);
        var parent = swipe.swipeTarget?.ParentRect;
        if (parent is null) return;
        swipe.DragTo(parent.LocalToScreen(swipe.RestPosition + new Vector2(holdAt * swipe.MaxDragDistance, 0f)));
    }
}
