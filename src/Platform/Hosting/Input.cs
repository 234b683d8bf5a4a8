using System.Numerics;

namespace Brakmoor.Platform.Hosting;

/// <summary>
/// Pointer and keyboard state of the current frame. The host feeds it before each frame; the mouse
/// is the finger. Pointer positions are in screen pixels with the origin at the top left.
/// </summary>
public static class Input
{
    private static readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    private static readonly bool[] wasHeld = new bool[held.Length];
    private static readonly Queue<char> typed = new();
    private static bool pointerHeld;
    private static bool pointerWasHeld;

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerDown => pointerHeld && !pointerWasHeld;

    /// <summary>The pointer is down.</summary>
    public static bool PointerHeld => pointerHeld;

    /// <summary>The pointer was released this frame.</summary>
    public static bool PointerUp => !pointerHeld && pointerWasHeld;

    public static float ScrollDelta { get; private set; }

    public static bool GetKey(Key key) => Known(key) && held[(int)key];
    public static bool GetKeyDown(Key key) => Known(key) && held[(int)key] && !wasHeld[(int)key];
    public static bool GetKeyUp(Key key) => Known(key) && !held[(int)key] && wasHeld[(int)key];

    // A key number from a setting or a cast that names no key reads as never pressed.
    private static bool Known(Key key) => (uint)key < (uint)held.Length;

    /// <summary>Characters typed for this frame, for text fields; what no field reads is dropped at the end of the frame.</summary>
    public static bool TryReadChar(out char c) => typed.TryDequeue(out c);

    // Host side.
    public static void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        pointerHeld = down;
    }

    public static void SetKey(Key key, bool down)
    {
        if (Known(key)) held[(int)key] = down;
    }

    public static void AddScroll(float delta) => ScrollDelta += delta;

    public static void TypeChar(char c) => typed.Enqueue(c);

    /// <summary>Called by the host after a frame: this frame's state becomes the previous one.</summary>
    public static void EndFrame()
    {
        pointerWasHeld = pointerHeld;
        Array.Copy(held, wasHeld, held.Length);
        ScrollDelta = 0f;
        // Unread characters would otherwise land in whichever field gets focus later.
        typed.Clear();
    }

    public static void Reset()
    {
        Array.Clear(held);
        Array.Clear(wasHeld);
        typed.Clear();
        pointerHeld = pointerWasHeld = false;
        PointerPosition = Vector2.Zero;
        ScrollDelta = 0f;
    }
}
