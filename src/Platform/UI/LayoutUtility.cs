/*
 * Answers a layout size by scanning the rectangle's component list up to twice in one shared
 * method, which the three public calls reach with a kind of 0, 1 or 2. Axis 0 reads widths, and
 * any other value reads heights.
 */
namespace Brakmoor.Platform.UI;

/// <summary>The sizes layout reads from a rectangle: its layout element's overrides, else the largest its components ask.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, kind: 0);
    public static float GetPreferredSize(RectTransform rt, int axis) => Get(rt, axis, kind: 1);
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, kind: 2);

    private static float Get(RectTransform rt, int axis, int kind)
    {
        var comps = rt.GameObject.components;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is not LayoutElement le || !le.Enabled) continue;
            float v = (kind, axis) switch
            {
                (0, 0) => le.MinWidth, (0, _) => le.MinHeight,
                (1, 0) => le.PreferredWidth, (1, _) => le.PreferredHeight,
                (_, 0) => le.FlexibleWidth, _ => le.FlexibleHeight,
            };
            // A negative value means no override, so the search goes on; 0 is a real override and
            // beats larger requests below.
            if (v >= 0f) return v;
        }
        // Starting at 0 keeps the result from going negative: a lone request of -1 gives 0.
        float best = 0f;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].Enabled) continue;
            float v = (kind, axis) switch
            {
                (0, 0) => e.MinWidth, (0, _) => e.MinHeight,
                (1, 0) => e.PreferredWidth, (1, _) => e.PreferredHeight,
                (_, 0) => e.FlexibleWidth, _ => e.FlexibleHeight,
            };
            best = MathF.Max(best, v);
        }
        return best;
    }
}
