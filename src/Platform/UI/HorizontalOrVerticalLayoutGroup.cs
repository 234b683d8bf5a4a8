using System.Numerics;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Lines its active children up along one axis with padding and spacing, sizing them from their
/// preferred sizes (and sharing spare room by flexibility) when it controls their size.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Component, ILayoutElement
{
    private readonly List<RectTransform> children = new();
    private Vector2 min, preferred, flexible;

    public RectOffset Padding { get; set; } = new();
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    public float MinWidth => min.X;
    public float MinHeight => min.Y;
    public float PreferredWidth => preferred.X;
    public float PreferredHeight => preferred.Y;
    public float FlexibleWidth => flexible.X;
    public float FlexibleHeight => flexible.Y;

    private RectTransform? Rect => Transform as RectTransform;

    /// <summary>Makes room for this many active children, so a row grown to them lays out without growing a list.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>
    /// Makes room in every group under a root, shown or not, for the children it has now, so that a panel's
    /// first showing lays its rows out without growing a list.
    /// </summary>
    public static void PrepareAll(GameObject root)
    {
        foreach (var group in root.GetComponentsInChildren<HorizontalOrVerticalLayoutGroup>(includeInactive: true))
            group.ReserveChildren(group.Transform.ChildCount);
    }

    private void Gather()
    {
        children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform rt || !rt.GameObject.ActiveSelf) continue;
            var le = rt.GameObject.GetComponent<LayoutElement>();
            if (le is not null && le.Enabled && le.IgnoreLayout) continue;
            children.Add(rt);
        }
    }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>The sizes this group asks for along an axis, from its children's (computed first).</summary>
    internal void CalculateLayout(int axis)
    {
        Gather();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = 0f, totalPref = 0f, totalFlex = 0f;
        bool along = axis == MainAxis;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float cMin, out float cPref, out float cFlex);
            if (along)
            {
                totalMin += cMin;
                totalPref += cPref;
                totalFlex += cFlex;
            }
            else
            {
                totalMin = MathF.Max(totalMin, cMin);
                totalPref = MathF.Max(totalPref, cPref);
                totalFlex = MathF.Max(totalFlex, cFlex);
            }
        }
        if (along && children.Count > 1)
        {
            totalMin += Spacing * (children.Count - 1);
            totalPref += Spacing * (children.Count - 1);
        }
        if (axis == 0) { min.X = totalMin + pad; preferred.X = MathF.Max(totalPref, totalMin) + pad; flexible.X = totalFlex; }
        else { min.Y = totalMin + pad; preferred.Y = MathF.Max(totalPref, totalMin) + pad; flexible.Y = totalFlex; }
    }

    private void ChildSizes(RectTransform child, int axis, out float cMin, out float cPref, out float cFlex)
    {
        if (Controls(axis))
        {
            cMin = LayoutUtility.GetMinSize(child, axis);
            cPref = MathF.Max(cMin, LayoutUtility.GetPreferredSize(child, axis));
            cFlex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            cMin = cPref = axis == 0 ? child.Size.X : child.Size.Y;
            cFlex = 0f;
        }
        if (Expands(axis)) cFlex = MathF.Max(cFlex, 1f);
    }

    /// <summary>Places and sizes the children along an axis inside this group's rectangle.</summary>
    internal void SetLayout(int axis)
    {
        var rect = Rect;
        if (rect is null) return;
        Gather();
        var size = rect.Size;
        float inner = (axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        float startPad = axis == 0 ? Padding.Left : Padding.Top;
        float alignment = axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
        if (axis != MainAxis)
        {
            foreach (var child in children)
            {
                ChildSizes(child, axis, out float cMin, out float cPref, out float cFlex);
                float s = Controls(axis) ? Math.Clamp(inner, cMin, cFlex > 0f ? MathF.Max(inner, cMin) : cPref) : cPref;
                float pos = startPad + (inner - s) * alignment;
                SetChild(child, axis, pos, s, Controls(axis));
            }
            return;
        }
        float totalMin = axis == 0 ? min.X - Padding.Horizontal : min.Y - Padding.Vertical;
        float totalPref = axis == 0 ? preferred.X - Padding.Horizontal : preferred.Y - Padding.Vertical;
        float totalFlex = axis == 0 ? flexible.X : flexible.Y;
        float between = 0f, extraPerFlex = 0f;
        float position = startPad;
        if (inner < totalPref)
            between = totalPref > totalMin ? Mathf.Clamp01((inner - totalMin) / (totalPref - totalMin)) : 0f;
        else
        {
            between = 1f;
            if (totalFlex > 0f) extraPerFlex = (inner - totalPref) / totalFlex;
            else position += (inner - totalPref) * alignment;
        }
        foreach (var child in children)
        {
            ChildSizes(child, axis, out float cMin, out float cPref, out float cFlex);
            float s = Mathf.LerpUnclamped(cMin, cPref, between) + extraPerFlex * cFlex;
            if (Controls(axis)) SetChild(child, axis, position, s, true);
            else
            {
                // Not sized by the group: it keeps its size and sits in its share of the room.
                float own = axis == 0 ? child.Size.X : child.Size.Y;
                SetChild(child, axis, position + (s - own) * alignment, own, false);
            }
            position += s + Spacing;
        }
    }

    /// <summary>Anchors the child to the group's top left on the axis and places it there.</summary>
    private static void SetChild(RectTransform child, int axis, float pos, float size, bool setSize)
    {
        var amin = child.AnchorMin; var amax = child.AnchorMax; var d = child.SizeDelta; var p = child.AnchoredPosition;
        if (axis == 0)
        {
            amin.X = amax.X = 0f;
            if (setSize) d.X = size;
            p.X = pos + size * child.Pivot.X;
        }
        else
        {
            amin.Y = amax.Y = 1f;
            if (setSize) d.Y = size;
            p.Y = -(pos + size * (1f - child.Pivot.Y));
        }
        child.AnchorMin = amin; child.AnchorMax = amax; child.SizeDelta = d; child.AnchoredPosition = p;
    }
}
