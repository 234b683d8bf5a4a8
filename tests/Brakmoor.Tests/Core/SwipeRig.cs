using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Core;

/// <summary>
/// The game's decision card on a 1080 x 1920 canvas (so the reference distance is 540 and the
/// threshold 54), swiped with injected pointer input, with every event it raises noted in order.
/// </summary>
internal sealed class SwipeRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;
    public readonly SwipeCard Card;
    public readonly List<string> Events = new();

    public SwipeRig(Action<SwipeCard>? beforeWake = null)
    {
        Canvas = UI.UiFixture.MakeCanvas();
        SwipeCard? card = null;
        Host.Build(() =>
        {
            card = SwipeCardBuilder.Build(Canvas.Transform);
            beforeWake?.Invoke(card);
        });
        Card = card!;
        Listen(Card.Swipe);
        Host.Step();
    }

    public SwipeDecisionUI Swipe => Card.Swipe;

    public void Listen(SwipeDecisionUI swipe)
    {
        swipe.OnSwipeLeft += () => Events.Add("left");
        swipe.OnSwipeRight += () => Events.Add("right");
        swipe.OnSwipeCancelled += () => Events.Add("cancel");
    }

    /// <summary>Where the card's rest pivot is on the screen now (the card is anchored at its area's centre).</summary>
    public Vector2 RestPoint() => Card.Card.ParentRect!.LocalToScreen(Swipe.RestPosition);

    /// <summary>Presses on the card and drags it d canvas units sideways from its rest position, without letting go.</summary>
    public void Hold(float d)
    {
        float k = Canvas.ScaleFactor;
        var start = RestPoint();
        Host.PointerDown(start);
        // Past the pointer's drag threshold first, so that even a small d is a drag.
        Host.PointerMove(start + new Vector2(d >= 0f ? 30f : -30f, 0f));
        Host.PointerMove(start + new Vector2(d * k, 0f));
    }

    /// <summary>A whole swipe: press on the card, drag d canvas units and let go.</summary>
    public void Release(float d)
    {
        Hold(d);
        Host.PointerUp(Input.PointerPosition);
    }

    /// <summary>The card's tilt in degrees, anticlockwise positive, in (-180, 180].</summary>
    public float Tilt()
    {
        float z = Card.Card.LocalEulerAngles.Z % 360f;
        return z > 180f ? z - 360f : z <= -180f ? z + 360f : z;
    }

    public void Dispose() => Host.Dispose();
}
