using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Runs the layout of a UI subtree: widths first (sizes asked from the leaves up, then set from
/// the top down), then heights, so wrapped text knows its width before it is measured.
/// Every canvas is laid out once a frame after the late updates; a rebuild on demand gives
/// correct sizes at once, before measuring.
/// </summary>
public static class LayoutRebuilder
{
    internal static readonly IFrameSystem System = new Runner();

    public static void ForceRebuildLayoutImmediate(RectTransform? root)
    {
        if (root is null) return;
        for (int axis = 0; axis < 2; axis++)
        {
            Calculate(root, axis);
            Apply(root, axis);
        }
    }

    private static void Calculate(Transform t, int axis)
    {
        if (!t.GameObject.ActiveSelf) return;
        for (int i = 0; i < t.ChildCount; i++) Calculate(t.GetChild(i), axis);
        var comps = t.GameObject.components;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is HorizontalOrVerticalLayoutGroup g && g.Enabled) g.CalculateLayout(axis);
    }

    private static void Apply(Transform t, int axis)
    {
        if (!t.GameObject.ActiveSelf) return;
        var comps = t.GameObject.components;
        if (t is RectTransform rt)
        {
            for (int i = 1; i < comps.Count; i++)
            {
                if (comps[i] is not ContentSizeFitter f || !f.Enabled) continue;
                var mode = axis == 0 ? f.HorizontalFit : f.VerticalFit;
                if (mode == FitMode.Unconstrained) continue;
                float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
                rt.SetSizeWithCurrentAnchors(axis, size);
            }
        }
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is HorizontalOrVerticalLayoutGroup g && g.Enabled) g.SetLayout(axis);
        for (int i = 0; i < t.ChildCount; i++) Apply(t.GetChild(i), axis);
    }

    private sealed class Runner : IFrameSystem
    {
        public void Tick(FramePhase phase)
        {
            foreach (var canvas in Canvas.SortedRoots())
                ForceRebuildLayoutImmediate(canvas.RectTransform);
        }
    }
}
