using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Core;

/// <summary>Decides the new-item panel as a player does: a drag of the new card to one side and a release.</summary>
internal static class ItemPanelPlayer
{
    /// <summary>A swipe far enough to decide (a third of the reference distance).</summary>
    public const float Decisive = 180f;

    /// <summary>Drags the new card d canvas units sideways (right positive) from its rest and lets go.</summary>
    public static void Swipe(HeadlessHost host, ItemReceivingUI panel, float d)
    {
        var card = (RectTransform)panel.newItemCardUI!.Transform;
        var start = card.ParentRect!.LocalToScreen(panel.swipeDecision!.RestPosition);
        float k = card.Canvas!.RootCanvas.ScaleFactor;
        host.PointerDown(start);
        host.PointerMove(start + new Vector2(d >= 0f ? 30f : -30f, 0f));
        host.PointerMove(start + new Vector2(d * k, 0f));
        host.PointerUp(start + new Vector2(d * k, 0f));
    }

    public static void Equip(HeadlessHost host, ItemReceivingUI panel) => Swipe(host, panel, Decisive);

    public static void Sell(HeadlessHost host, ItemReceivingUI panel) => Swipe(host, panel, -Decisive);

    /// <summary>Plays until the condition holds, equipping (or selling) every item the panel offers and passing every chest reveal on the way.</summary>
    public static bool PlayUntil(HeadlessHost host, ItemReceivingUI panel, Func<bool> done, float maxSeconds, bool equip = true)
    {
        double limit = Time.RealSecondsAsDouble + maxSeconds;
        while (!done())
        {
            var reveal = ChestManager.instance ? ChestManager.instance!.chestUI : null;
            bool RevealDone() => reveal && reveal!.IsOpen && reveal.IsDone;
            if (!host.RunUntil(() => done() || panel.IsWaitingForDecision || RevealDone(), (float)(limit - Time.RealSecondsAsDouble))) return false;
            if (panel.IsWaitingForDecision) Swipe(host, panel, equip ? Decisive : -Decisive);
            else if (RevealDone()) host.Tap(((RectTransform)reveal!.btn_Continue!.Transform).ScreenRect.Center);
        }
        return true;
    }
}
