/*
 * Walks a canvas's objects depth first, so later siblings and children are drawn over what came
 * before. Node settles the object's opacity and mask first, then paints its graphics, then
 * recurses with the resulting alpha.
 */
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Platform.UI;

/// <summary>Draws a canvas's tree in order: an object's graphics, then its children over them.</summary>
internal static class UiPainter
{
    public static void Paint(Canvas canvas, DrawList list)
    {
        float k = canvas.ScaleFactor;
        Node(canvas.Transform, list, 1f, k);
    }

    private static void Node(Transform t, DrawList list, float alpha, float k)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.destroyed) return;
        var comps = go.components;
        bool clip = false, hideOwn = false;
        // A separate pass, since a group or mask may sit after the graphic it affects. Parent
        // alpha 0.5 and group 0.5 give 0.25, or 0.5 when parents are ignored.
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (comps[i] is Mask m && m.Enabled && !m.ShowMaskGraphic)
                hideOwn = true;
        }
        // Ends the whole branch, so a child group ignoring its parents is not reached either.
        if (alpha <= 0f) return;
        for (int i = 1; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic graphic when graphic.Enabled && !graphic.destroyed && !hideOwn:
                    try { graphic.Paint(list, alpha, k); }
                    catch (Exception e)
                    {
                        // Swallowed here so that the remaining nodes still paint and the clip
                        // below is still popped.
                        Log.Error($"[UI] {graphic.Name}: {e.Message}");
                        graphic.ReportPaintFailure(e);
                    }
                    break;
                // Clips graphics listed after the mask and all children; graphics listed before it
                // are already drawn unclipped.
                case Component mask when (mask is RectMask2D || mask is Mask) && mask.Enabled && t is RectTransform rt && !clip:
                    var r = rt.ScreenRect;
                    list.PushClip(r.XMin, r.YMin, r.XMax, r.YMax);
                    clip = true;
                    break;
            }
        }
        for (int i = 0; i < t.children.Count; i++) Node(t.children[i], list, alpha, k);
        if (clip) list.PopClip();
    }
}
