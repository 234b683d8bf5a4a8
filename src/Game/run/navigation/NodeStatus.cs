namespace Brakmoor.Run;

/// <summary>Where a node of the running level stands.</summary>
public enum NodeStatus
{
    Locked = 0,
    Available = 1,
    Completed = 2,
}
