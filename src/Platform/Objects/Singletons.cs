namespace Brakmoor.Platform.Objects;

/// <summary>
/// The one way a component claims and releases its type's static <c>instance</c>: claim in
/// <c>Awake</c>, release in <c>OnDestroy</c>. A destroyed holder counts as no holder, so a copy made
/// after one was destroyed claims freely.
/// </summary>
public static class Singletons
{
    /// <summary>
    /// Points <paramref name="slot"/> at <paramref name="self"/>. When another live copy holds it, the
    /// duplicate is handled as <paramref name="duplicate"/> says (the warning, if any, logged first);
    /// false then tells the newcomer to stop its Awake.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self, DuplicateInstance duplicate = DuplicateInstance.Replace, string? warning = null)
        where T : Component
    {
        if (duplicate != DuplicateInstance.Replace && slot is not null && !slot.destroyed && !ReferenceEquals(slot, self))
        {
            if (warning is not null) Log.Warning(warning);
            EngineObject.Destroy(duplicate == DuplicateInstance.DestroyObject ? self.GameObject : self);
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Empties <paramref name="slot"/> if <paramref name="self"/> holds it; another holder keeps it.</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }
}
