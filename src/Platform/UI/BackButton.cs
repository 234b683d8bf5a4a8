using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Marks a panel that the back key (Escape) closes: put on the panel's object, which is active only
/// while the panel shows, with the close or cancel button the key presses. The topmost such panel on
/// screen is the one closed (<see cref="Press"/>); a panel joins the back key by carrying one.
/// </summary>
public sealed class BackButton : Component
{
    /// <summary>The close or cancel button that the back key presses, as a tap would.</summary>
    public Button? button;

    private static readonly List<BackButton> found = new();

    /// <summary>Presses the close or cancel of the topmost panel that shows one; false when none shows.</summary>
    public static bool Press()
    {
        var top = Topmost();
        if (top?.button is not { } b) return false;
        b.OnClick.Invoke();
        return true;
    }

    /// <summary>The topmost marked panel on screen whose button can be pressed, or null.</summary>
    public static BackButton? Topmost()
    {
        found.Clear();
        var canvases = Canvas.SortedRoots();
        // Drawn in this order: the last one met is on top.
        for (int i = 0; i < canvases.Length; i++) Collect(canvases[i].Transform);
        for (int i = found.Count - 1; i >= 0; i--)
        {
            var b = found[i].button;
            if (b != null && b.GameObject.ActiveInHierarchy && b.IsInteractable()) return found[i];
        }
        return null;
    }

    private static void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var mark = go.GetComponent<BackButton>();
        if (mark != null && mark.Enabled) found.Add(mark);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }
}
