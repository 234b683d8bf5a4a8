using System.Numerics;
using Brakmoor.Platform;

namespace Brakmoor.Run;

/// <summary>One node of a level's map: its successors and its content. A node is known by its index in the graph.</summary>
public sealed class NavigationNode
{
    /// <summary>The level ends at the node named "Finish" (any letter case); other names are labels.</summary>
    public string nodeName = string.Empty;

    public Vector2 editorPosition;

    /// <summary>Successor indices in order; two of them make a crossroad, of which one is walked.</summary>
    public List<int> connectedNodes = new();

    public Color nodeColor = Color.White;

    /// <summary>The authored status, copied into the run's status table when the level is shown.</summary>
    public NodeStatus status = NodeStatus.Locked;

    public SublevelSettings? sublevelSettings;

    /// <summary>Breadth-first number of the node for analytics labels.</summary>
    public int analyticsNodeName;

    public NavigationNode()
    {
    }

    public NavigationNode(string name, Vector2 position)
    {
        nodeName = name;
        editorPosition = position;
    }
}
