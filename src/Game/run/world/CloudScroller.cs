/*
 * Moves its own object through world space at a speed settled in Start and, if randomizeSpeed is
 * set, drawn again at each wrap. Only the left edge is tested, so the wrap relies on moveDirection
 * having a negative X.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>A cloud placed in the scene that drifts along and comes back on the right once past the left edge.</summary>
public sealed class CloudScroller : Component
{
    public float moveSpeed = 2f;
    public Vector3 moveDirection = new(-1f, 0f, 0f);
    public float leftBoundary = -15f;
    public float rightSpawnPosition = 15f;
    public bool randomizeYOnRespawn = true;
    public float minY = 3f, maxY = 8f;
    public bool randomizeSpeed;
    public float minSpeed = 1f, maxSpeed = 3f;
    public float currentSpeed;

    protected override void Start() => currentSpeed = randomizeSpeed ? GameRandom.LooksRange(minSpeed, maxSpeed) : moveSpeed;

    protected override void Update()
    {
        // Normalizing a zero vector would give NaN and spoil the position.
        if (moveDirection == Vector3.Zero) return;
        var p = Transform.Position + Vector3.Normalize(moveDirection) * currentSpeed * Time.DeltaTime;
        if (p.X <= leftBoundary)
        {
            // The overshoot is dropped: a cloud reaching -15.2 restarts at exactly 15, with its
            // depth unchanged.
            p = new Vector3(rightSpawnPosition, randomizeYOnRespawn ? GameRandom.LooksRange(minY, maxY) : p.Y, p.Z);
            if (randomizeSpeed) currentSpeed = GameRandom.LooksRange(minSpeed, maxSpeed);
        }
        Transform.Position = p;
    }
}
