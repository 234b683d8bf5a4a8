using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>Keeps at most one of its toggles on (and, unless switching off is allowed, exactly one).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();
    private Toggle[] kept = [];
    private int notifying;

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (toggles.Contains(t)) return;
        toggles.Add(t);
        // The copy a switch walks is made as the toggles join (while the scene is built).
        Kept(toggles.Count);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Walks a copy, as a listener may add or remove toggles; the kept one serves unless a listener
        // turns another toggle on meanwhile, so that switching tabs allocates nothing.
        var copy = notifying++ == 0 ? Kept(toggles.Count) : new Toggle[toggles.Count];
        toggles.CopyTo(copy);
        int n = toggles.Count;
        try
        {
            for (int i = 0; i < n; i++)
                if (copy[i] != on && copy[i].IsOn) copy[i].IsOnForGroup(false);
        }
        finally
        {
            if (--notifying == 0) Array.Clear(copy, 0, n);
        }
    }

    private Toggle[] Kept(int count) => kept.Length >= count ? kept : kept = new Toggle[count];

    internal bool IsOnlyOneOn(Toggle t)
    {
        foreach (var other in toggles)
            if (other != t && other.IsOn) return false;
        return true;
    }

    public Toggle? ActiveToggle()
    {
        foreach (var t in toggles)
            if (t.IsOn) return t;
        return null;
    }
}
