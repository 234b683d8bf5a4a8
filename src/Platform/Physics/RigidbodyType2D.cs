namespace Brakmoor.Platform.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and its velocities; drives its transform.</summary>
    Dynamic,
    /// <summary>Follows its transform; moves only by the velocities set on it.</summary>
    Kinematic,
    /// <summary>Never moves.</summary>
    Static,
}
