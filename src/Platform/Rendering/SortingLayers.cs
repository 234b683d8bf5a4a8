namespace Brakmoor.Platform.Rendering;

/// <summary>The named sorting layers, back to front. Unknown names sort as "Default".</summary>
public static class SortingLayers
{
    private static readonly List<string> names = ["Sky", "Background", "Ground", "Default", "Foreground", "Effects"];
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> Names => names;

    /// <summary>Position of a layer back to front; unknown names get Default's, logged once.</summary>
    public static int ValueOf(string? name)
    {
        if (name is null) return names.IndexOf("Default");
        int i = names.IndexOf(name);
        if (i >= 0) return i;
        if (reported.Add(name)) Log.Warning($"[Sprites] Unknown sorting layer '{name}'; drawn in Default.");
        return names.IndexOf("Default");
    }

    /// <summary>Adds a layer in front of all others, if it is new.</summary>
    public static void Add(string name)
    {
        if (!names.Contains(name)) names.Add(name);
    }
}
