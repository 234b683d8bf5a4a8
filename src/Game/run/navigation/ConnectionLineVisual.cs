/*
 * Keeps a line's two node indices and its status; Setup and SetStatus both end in UpdateVisuals,
 * which switches the status objects to match.
 */
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>The look of one line of the graph view: one object per status.</summary>
public sealed class ConnectionLineVisual : Component
{
    public GameObject? availableVisual;
    public GameObject? completedVisual;
    public GameObject? lockedVisual;
    /// <summary>
    /// Writing this directly leaves the objects unchanged until UpdateVisuals runs; SetStatus does
    /// both.
    /// </summary>
    public NodeStatus currentStatus;
    /// <summary>
    /// Stays -1 until Setup assigns a node index.
    /// </summary>
    public int fromNodeIndex = -1;
    public int toNodeIndex = -1;

    public void UpdateVisuals()
    {
        // Completed, for example, turns this one off, the next on and the third off; an unassigned
        // object is skipped.
        availableVisual?.SetActive(currentStatus == NodeStatus.Available);
        completedVisual?.SetActive(currentStatus == NodeStatus.Completed);
        lockedVisual?.SetActive(currentStatus == NodeStatus.Locked);
    }

    public void Setup(int fromIndex, int toIndex, NodeStatus status)
    {
        fromNodeIndex = fromIndex;
        toNodeIndex = toIndex;
        SetStatus(status);
    }

    public void SetStatus(NodeStatus newStatus)
    {
        currentStatus = newStatus;
        UpdateVisuals();
    }

    public NodeStatus GetStatus() => currentStatus;
    public int GetFromNodeIndex() => fromNodeIndex;
    public int GetToNodeIndex() => toNodeIndex;
}
