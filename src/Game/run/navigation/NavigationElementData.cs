using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>What a point of the days strip stands for: its node, its day within the node, and the branch chosen there.</summary>
public sealed class NavigationElementData : Component
{
    public int nodeIndex;
    public int eventIndex = -1;
    public List<int> connectedNodes = new();

    /// <summary>The successor chosen at this branch; −1 while none is chosen.</summary>
    public int connectedNodeActive = -1;
}
