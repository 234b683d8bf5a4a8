using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Fades, disables or lets clicks pass through a whole UI subtree. Groups nest: alphas multiply,
/// and any group that is not interactable or does not block raycasts turns that off below it,
/// up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Walks the groups from an object up: whether all allow interaction.</summary>
    public static bool AllowsInteraction(GameObject go) => Walk(go, interaction: true);

    /// <summary>Whether all groups from an object up let raycasts hit it.</summary>
    public static bool AllowsRaycasts(GameObject go) => Walk(go, interaction: false);

    private static bool Walk(GameObject go, bool interaction)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (interaction ? !g.Interactable : !g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
