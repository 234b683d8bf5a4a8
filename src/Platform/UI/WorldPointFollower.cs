using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Keeps a UI point (anchored at its parent's centre) over a point of the world as the camera sees
/// it, so that what is placed at it (a floating text) appears over a character wherever it stands.
/// Without a target it stays where it is.
/// </summary>
public sealed class WorldPointFollower : Component
{
    /// <summary>Asked each frame for the transform to follow; none leaves the point where it is.</summary>
    public Func<Transform?>? target;

    /// <summary>World units above (and beside) the followed transform's position.</summary>
    public Vector3 offset;

    /// <summary>The camera that sees the world; the main camera when not set.</summary>
    public Camera? view;

    protected internal override void LateUpdate()
    {
        var followed = target?.Invoke();
        if (followed == null || Transform is not RectTransform rt || rt.ParentRect is not { } parent) return;
        var camera = view != null ? view : Camera.Main;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(followed.Position + offset);
        // Behind the camera there is nothing to stand over.
        if (screen.Z <= 0f) return;
        if (parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local)) rt.AnchoredPosition = local;
    }
}
