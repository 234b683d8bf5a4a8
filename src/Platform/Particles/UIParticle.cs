using System.Numerics;

namespace Brakmoor.Platform.Particles;

/// <summary>One flying sprite of a UI particle emitter, in canvas units.</summary>
public struct UIParticle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Where its flight to the target began.</summary>
    public Vector2 FlightStart;
    public Vector2 Size;
    public float Rotation;
    public float Age;
    /// <summary>Seconds of the outward burst before it turns to the target.</summary>
    public float BurstSeconds;
    public float FlightSeconds;
    /// <summary>Drawn at this fraction of its size (it shrinks into the target).</summary>
    public float Scale;
}
