using System.Numerics;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Physics;

/// <summary>
/// A 2D body on its transform (x, y and the angle about z, in world space). A dynamic body falls,
/// takes forces and drives its transform; a kinematic one follows its transform and moves only by
/// the velocities set on it. There are no colliders: knocked-off limbs and clothing just fly.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private Vector2 pendingForce;
    private float pendingTorque;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set => bodyType = value;
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>A simulated, enabled, dynamic body: physics owns its transform.</summary>
    public bool IsDynamic => bodyType == RigidbodyType2D.Dynamic && Simulated && IsActiveAndEnabled;

    /// <summary>Off: the body is ignored by the steps.</summary>
    public bool Simulated { get; set; } = true;

    /// <summary>Units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>Resistance to spin; torque divided by it gives the angular acceleration (radians).</summary>
    public float Inertia { get; set; } = 1f;

    public float GravityScale { get; set; } = 1f;

    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>World x, y of the transform.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>World angle about z in degrees.</summary>
    public float Rotation
    {
        get => Euler.ToEuler(Transform.Rotation).Z;
        set
        {
            var e = Euler.ToEuler(Transform.Rotation);
            Transform.Rotation = Euler.FromEuler(e.X, e.Y, value);
        }
    }

    protected internal override void OnEnable() => PhysicsSystem.Register(this);

    protected internal override void OnDisable() => PhysicsSystem.Unregister(this);

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || !IsFinite(force)) return;
        if (mode == ForceMode2D.Impulse) Velocity += force / SafeMass;
        else pendingForce += force;
    }

    /// <summary>Torque as an impulse (spin at once) or as a force for the next step only.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(torque)) return;
        if (mode == ForceMode2D.Impulse) AngularVelocity += torque / SafeInertia * Mathf.Rad2Deg;
        else pendingTorque += torque;
    }

    /// <summary>Zeroes both velocities and any force waiting for the next step.</summary>
    public void Stop()
    {
        Velocity = Vector2.Zero;
        AngularVelocity = 0f;
        pendingForce = Vector2.Zero;
        pendingTorque = 0f;
    }

    public void MovePosition(Vector2 position) => Position = position;

    public void MoveRotation(float degrees) => Rotation = degrees;

    private float SafeMass => Mass > 0f ? Mass : 1f;
    private float SafeInertia => Inertia > 0f ? Inertia : 1f;

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (!Simulated || bodyType == RigidbodyType2D.Static)
        {
            pendingForce = Vector2.Zero;
            pendingTorque = 0f;
            return;
        }
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            var v = Velocity + (Physics2D.Gravity * GravityScale + pendingForce / SafeMass) * dt;
            if (Drag > 0f) v *= 1f / (1f + Drag * dt);
            float w = AngularVelocity + pendingTorque / SafeInertia * Mathf.Rad2Deg * dt;
            if (AngularDrag > 0f) w *= 1f / (1f + AngularDrag * dt);
            Velocity = v;
            AngularVelocity = w;
        }
        pendingForce = Vector2.Zero;
        pendingTorque = 0f;
        if (Velocity != Vector2.Zero)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + Velocity.X * dt, p.Y + Velocity.Y * dt, p.Z);
        }
        if (AngularVelocity != 0f)
            Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, Euler.FromEuler(0f, 0f, AngularVelocity * dt));
    }
}
