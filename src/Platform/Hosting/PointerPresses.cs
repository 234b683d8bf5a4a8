using System.Numerics;

namespace Brakmoor.Platform.Hosting;

/// <summary>
/// The pointer's presses and releases as a window reports them, handed to the frames one change
/// a frame, so that a press and release between two frames (a quick click) is still seen as a
/// press in one frame and a release in the next, and two quick clicks are two clicks. A release
/// away from its press first moves the held pointer there for a frame, so a quick swipe is a drag,
/// never a click.
/// </summary>
public sealed class PointerPresses
{
    // Beyond this, a press and its release are a swipe: more than the event system's drag threshold.
    private const float MoveBeforeRelease = 2f;

    private readonly Queue<(Vector2 At, bool Down)> pending = new();
    private bool queuedDown;
    private bool held;
    private Vector2 heldAt;

    /// <summary>The pointer went down at this point since the last frame. A second press without a release between is ignored.</summary>
    public void Press(Vector2 at)
    {
        if (queuedDown) return;
        queuedDown = true;
        pending.Enqueue((at, true));
    }

    /// <summary>The pointer was let go at this point since the last frame; ignored when it was not down.</summary>
    public void Release(Vector2 at)
    {
        if (!queuedDown) return;
        queuedDown = false;
        pending.Enqueue((at, false));
    }

    /// <summary>True while some change still waits for its frame.</summary>
    public bool HasPending => pending.Count > 0;

    /// <summary>
    /// The pointer for the next frame: the oldest change not yet handed out, else the pointer where
    /// it is now with the button as the last change left it.
    /// </summary>
    public (Vector2 Position, bool Down) Next(Vector2 pointer)
    {
        if (pending.TryPeek(out var change))
        {
            if (!change.Down && held && Vector2.Distance(change.At, heldAt) > MoveBeforeRelease)
            {
                heldAt = change.At;
                return (heldAt, true);
            }
            pending.Dequeue();
            held = change.Down;
            heldAt = change.At;
            return (change.At, held);
        }
        heldAt = pointer;
        return (pointer, held);
    }

    public void Clear()
    {
        pending.Clear();
        queuedDown = held = false;
    }
}
