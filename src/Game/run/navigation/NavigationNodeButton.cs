/*
 * Setup stores the node's index and status, then derives the name, colours, overlays, icon and
 * pressability from them. UpdateVisuals redoes only the colour and overlays from the stored
 * status, so a status change that must also affect pressing has to go through Setup. Parts left
 * unassigned are skipped.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>One node of the graph view: its name, its colour by status, a lock or a done mark; pressable only while Available.</summary>
public sealed class NavigationNodeButton : Component
{
    public Label? nodeNameText;
    public Image? nodeImage;
    public Image? iconImage;
    public GameObject? lockedOverlay;
    public GameObject? completedOverlay;
    public Color lockedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color availableColor = Color.White;
    public Color completedColor = new(0.3f, 1f, 0.3f, 1f);
    public int nodeIndex;
    public NodeStatus currentStatus;

    public void Setup(NavigationNode node, int index, NodeStatus status)
    {
        nodeIndex = index;
        // Stored before UpdateVisuals runs, because that method reads the field and not the
        // parameter.
        currentStatus = status;
        if (nodeNameText) nodeNameText!.Text = node.nodeName;
        UpdateVisuals(node);
        string? icon = node.sublevelSettings?.icon;
        if (iconImage)
        {
            // A node without sublevel settings, with an empty icon name or with a name the library
            // lacks hides the icon image.
            bool show = !string.IsNullOrEmpty(icon) && SpriteLibrary.Contains(icon);
            if (show) iconImage!.SetSprite(icon!);
            iconImage!.Enabled = show;
        }
        var button = GetComponent<Button>();
        if (button is not null) button.Interactable = status == NodeStatus.Available;
    }

    /// <summary>
    /// A completed node is blended halfway to completedColor: a white node becomes (0.65, 1, 0.65).
    /// A locked one ignores its own colour.
    /// </summary>
    public void UpdateVisuals(NavigationNode node)
    {
        if (nodeImage) nodeImage!.Color = currentStatus switch
        {
            NodeStatus.Completed => Color.Lerp(node.nodeColor, completedColor, 0.5f),
            NodeStatus.Available => node.nodeColor,
            _ => lockedColor,
        };
        lockedOverlay?.SetActive(currentStatus == NodeStatus.Locked);
        completedOverlay?.SetActive(currentStatus == NodeStatus.Completed);
    }

    public int GetNodeIndex() => nodeIndex;
    public NodeStatus GetStatus() => currentStatus;
    public bool IsAvailable() => currentStatus == NodeStatus.Available;
}
