using System.Numerics;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>The pointer's state for one press, handed to every UI event of it.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels from the top left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>What is under the pointer now.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>What was under the pointer when it went down.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (down, up and click).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that takes the drag.</summary>
    public GameObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset()
    {
        Delta = Vector2.Zero;
        PointerPress = PointerDrag = PointerPressRaycast = null;
        Dragging = false;
        EligibleForClick = false;
        Used = false;
        ScrollDelta = 0f;
    }
}
