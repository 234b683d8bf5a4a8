using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Run;

/// <summary>
/// The scenery templates the level data names: each name is a painted sprite, made once into an
/// inactive template (the sprite, standing on its foot, with the road-facing rule) under one hidden node.
/// </summary>
public sealed class SceneryCatalog
{
    private readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    // One array per list of names, filled again at each lookup: a dressing drawn at every event makes nothing. Lists
    // naming the same templates (the next level of a region) share theirs, so a level dressed like the last makes none.
    private readonly Dictionary<IReadOnlyList<string>, GameObject?[]> resolved = new(SameNames.Instance);
    private GameObject? root;

    /// <summary>Which painted side of each template faces the road.</summary>
    public ObjectSideFacingCenter Facing { get; set; } = ObjectSideFacingCenter.RightSideFacesCenter;

    /// <summary>The template of a sprite name; null (logged) for a name the art does not hold.</summary>
    public GameObject? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (templates.TryGetValue(name, out var known) && known) return known;
        if (!SpriteLibrary.Contains(name))
        {
            Log.Warning($"[Scenery] No sprite named '{name}' for a scenery template.");
            return null;
        }
        if (!root)
        {
            root = new GameObject("SceneryTemplates");
            root.SetActive(false);
        }
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(root!.Transform, false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.SetSprite(name);
        go.AddComponent<CylinderObjectFacing>().sideFacingCenter = Facing;
        templates[name] = go;
        return go;
    }

    /// <summary>
    /// The templates of a list of names, in order; unknown names give empty entries. The same list gives the same
    /// array each time, filled anew (a template destroyed since is made again), so callers only read it.
    /// </summary>
    public GameObject?[]? Resolve(IReadOnlyList<string>? names)
    {
        if (names is null) return null;
        if (!resolved.TryGetValue(names, out var result) || result.Length != names.Count)
            resolved[names] = result = new GameObject?[names.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Get(names[i]);
        return result;
    }

    /// <summary>Lists of names alike when they hold the same names in the same order.</summary>
    private sealed class SameNames : IEqualityComparer<IReadOnlyList<string>>
    {
        public static readonly SameNames Instance = new();

        public bool Equals(IReadOnlyList<string>? a, IReadOnlyList<string>? b)
        {
            if (ReferenceEquals(a, b)) return true;
            if (a is null || b is null || a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++)
                if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
            return true;
        }

        public int GetHashCode(IReadOnlyList<string> names)
        {
            var hash = new HashCode();
            for (int i = 0; i < names.Count; i++) hash.Add(names[i] is { } name ? string.GetHashCode(name, StringComparison.Ordinal) : 0);
            return hash.ToHashCode();
        }
    }
}
