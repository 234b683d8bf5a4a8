using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Shell;

/// <summary>
/// One step of a tutorial on screen: a short line in a box and a marker that bobs over the control the
/// step is about, following it wherever that control is laid out. It takes no touch itself.
/// </summary>
public sealed class TutorialHint : Component
{
    /// <summary>Canvas units the marker bobs up and down.</summary>
    public const float Bob = 14f;
    /// <summary>Canvas units kept free between the box and the screen's edges.</summary>
    public const float EdgeMargin = 24f;
    /// <summary>Canvas units kept free over the box at the top of the screen: the title banner's.</summary>
    public const float TopMargin = 250f;

    /// <summary>The controls the step may point at, the first one on screen wins; none: the box rests at <see cref="restPosition"/>.</summary>
    public RectTransform?[] targets = [];
    public RectTransform? marker;
    public RectTransform? box;
    /// <summary>The box's centre when the step points at nothing.</summary>
    public Vector2 restPosition;
    /// <summary>What the step explains (the stat rows, the gear's bonuses, the chest slots): shown, the box stands clear of it as of its control.</summary>
    public RectTransform?[] keepClear = [];

    private float shownAt;

    /// <summary>The control the shown step points at now, or null.</summary>
    public RectTransform? CurrentTarget
    {
        get
        {
            if (!IsActiveAndEnabled) return null;
            foreach (var t in targets)
                if (t && t!.GameObject.ActiveInHierarchy) return t;
            return null;
        }
    }

    protected override void OnEnable()
    {
        shownAt = Time.RealSeconds;
        Place();
    }

    protected override void LateUpdate() => Place();

    // A step built without any of its controls (a scene without them) shows its line in the middle instead.
    private bool PointsAtAnything()
    {
        foreach (var t in targets)
            if (t) return true;
        return false;
    }

    /// <summary>Whether a touch on the control's middle reaches it (or the panel it lies on) rather than something over it.</summary>
    public static bool IsInReach(RectTransform target)
    {
        var hit = EventSystem.Current?.Raycast(target.ScreenRect.Center);
        if (hit is null) return true;
        var t = hit.Transform;
        return t.IsChildOf(target) || target.IsChildOf(t);
    }

    private void Place()
    {
        var area = Transform as RectTransform;
        if (area is null || box is null) return;
        var target = CurrentTarget;
        if (target is null || marker is null)
        {
            if (marker is not null) marker.GameObject.SetActive(false);
            // A step about a control that is not on screen (PLAY during a level) waits unseen for it.
            box.GameObject.SetActive(!PointsAtAnything());
            box.AnchoredPosition = restPosition;
            return;
        }
        // A panel over the control (a fight's end, an ad): the hint waits unseen until the control is back in reach.
        bool reachable = IsInReach(target);
        box.GameObject.SetActive(reachable);
        marker.GameObject.SetActive(reachable);
        if (!reachable) return;
        var r = target.Rect;
        var top = target.LocalToScreen(new Vector2(r.Center.X, r.YMax));
        if (!area.ScreenPointToLocal(top, out var tip)) return;
        // Real time: the marker keeps moving while a panel holds the game.
        float bob = Bob * (0.5f + 0.5f * MathF.Sin((Time.RealSeconds - shownAt) * 6f));
        marker.AnchoredPosition = tip + new Vector2(0f, bob);
        var boxHalf = box.Size / 2f;
        box.AnchoredPosition = Beside(area, target, tip, tip.Y + marker.Size.Y + Bob, boxHalf);
    }

    /// <summary>
    /// The box's centre beside its control: over the marker when that covers neither the control nor what it
    /// explains, else above all of them, else under the control, else at the top of the screen.
    /// </summary>
    private Vector2 Beside(RectTransform area, RectTransform target, Vector2 tip, float markerTop, Vector2 boxHalf)
    {
        var control = LocalRect(area, target);
        float top = markerTop, bottom = control.YMin;
        foreach (var t in keepClear)
            if (t && t!.GameObject.ActiveInHierarchy) top = MathF.Max(top, LocalRect(area, t).YMax);
        var half = area.Rect.Size / 2f;
        Span<Vector2> places =
        [
            new(tip.X, markerTop + boxHalf.Y + 10f),
            new(tip.X, top + boxHalf.Y + 16f),
            new(tip.X, bottom - boxHalf.Y - 16f),
            new(tip.X, half.Y - boxHalf.Y - TopMargin),
        ];
        var first = Clamp(places[0], half, boxHalf);
        foreach (var place in places)
        {
            var centre = Clamp(place, half, boxHalf);
            if (!Covers(area, centre, boxHalf, control)) return centre;
        }
        return first;
    }

    private static Vector2 Clamp(Vector2 centre, Vector2 half, Vector2 boxHalf) => new(
        Math.Clamp(centre.X, -half.X + boxHalf.X + EdgeMargin, half.X - boxHalf.X - EdgeMargin),
        Math.Clamp(centre.Y, -half.Y + boxHalf.Y + EdgeMargin, half.Y - boxHalf.Y - EdgeMargin));

    private bool Covers(RectTransform area, Vector2 centre, Vector2 boxHalf, Rect control)
    {
        var box = new Rect(centre.X - boxHalf.X, centre.Y - boxHalf.Y, boxHalf.X * 2f, boxHalf.Y * 2f);
        if (box.Overlaps(control)) return true;
        foreach (var t in keepClear)
            if (t && t!.GameObject.ActiveInHierarchy && box.Overlaps(LocalRect(area, t))) return true;
        return false;
    }

    /// <summary>A control's rectangle in the hint area's own units.</summary>
    private static Rect LocalRect(RectTransform area, RectTransform t)
    {
        var s = t.ScreenRect;
        area.ScreenPointToLocal(new Vector2(s.XMin, s.YMin), out var a);
        area.ScreenPointToLocal(new Vector2(s.XMax, s.YMax), out var b);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
