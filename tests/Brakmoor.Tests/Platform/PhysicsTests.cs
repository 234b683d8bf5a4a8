/*
 * Checks the 2D bodies and the transforms they move. Body makes a Rigidbody2D without angular
 * drag, and the tests push it, advance a HeadlessHost and read velocity and position. Forces and
 * torques of the Force kind wait for the next physics step, while an impulse changes the velocity
 * at once. The last two tests follow world and local coordinates through a parent.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Physics;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Platform;

public class PhysicsTests
{
    private static Rigidbody2D Body(RigidbodyType2D type = RigidbodyType2D.Dynamic, float gravityScale = 1f)
    {
        var body = new GameObject("Limb").AddComponent<Rigidbody2D>();
        body.BodyType = type;
        body.GravityScale = gravityScale;
        // Drag would slow the spin, and the torque test expects it to be the same half a second
        // later.
        body.AngularDrag = 0f;
        return body;
    }

    [Fact]
    public void A_one_step_torque_spins_the_body_once()
    {
        using var host = new HeadlessHost();
        var body = Body(gravityScale: 0f);
        host.Step();
        body.AddTorque(100f, ForceMode2D.Force);
        host.AdvanceGameSeconds(0.5f);
        // Torque times one fixed step gives radians per second for an inertia of one;
        // AngularVelocity is in degrees, hence the conversion.
        float spin = 100f * Physics2D.FixedDeltaTime * Mathf.Rad2Deg;
        Assert.Equal(spin, body.AngularVelocity, 3);
        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(spin, body.AngularVelocity, 3); // no further push
        Assert.NotEqual(0f, body.Rotation);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once_by_force_over_mass()
    {
        using var host = new HeadlessHost();
        var body = Body(gravityScale: 0f);
        body.Mass = 2f;
        body.AddForce(new Vector2(4f, 6f), ForceMode2D.Impulse);
        // Read before the host has stepped: (4, 6) over a mass of 2 is (2, 3). A second at that
        // speed then carries the body to about the same numbers.
        Assert.Equal(new Vector2(2f, 3f), body.Velocity);
        host.AdvanceGameSeconds(1f);
        Assert.Equal(2f, body.Position.X, 1);
        Assert.Equal(3f, body.Position.Y, 1);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, true)]
    [InlineData(RigidbodyType2D.Kinematic, false)]
    [InlineData(RigidbodyType2D.Static, false)]
    public void Only_a_dynamic_body_falls_and_takes_forces(RigidbodyType2D type, bool moves)
    {
        using var host = new HeadlessHost();
        var body = Body(type);
        body.AddForce(Vector2.UnitX, ForceMode2D.Impulse);
        host.AdvanceGameSeconds(1f);
        // A second of free fall at 9.81 covers about 4.9 units, and an impulse of 1 moves a unit
        // mass about 1 along X. The limits leave room for stepwise integration.
        Assert.Equal(moves, body.Position.Y < -4f);
        Assert.Equal(moves, body.Position.X > 0.9f);
    }

    [Fact]
    public void Bodies_freeze_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var body = Body();
        host.Step();
        var before = body.Position;
        Time.TimeScale = 0f;
        host.AdvanceRealSeconds(1f);
        Assert.Equal(before, body.Position);
    }

    [Fact]
    public void Stop_zeroes_both_velocities_and_a_pending_push()
    {
        using var host = new HeadlessHost();
        var body = Body(gravityScale: 0f);
        body.Velocity = new Vector2(3f, 1f);
        body.AngularVelocity = 90f;
        // No step runs between these pushes and Stop, so they are still pending when it is called.
        // If Stop cleared only the velocities, they would act in the first step after it.
        body.AddForce(Vector2.One * 100f);
        body.AddTorque(50f);
        body.Stop();
        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0f, body.AngularVelocity);
        Assert.Equal(Vector2.Zero, body.Position);
    }

    [Fact]
    public void Setting_position_and_rotation_moves_the_transform_in_world_space()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Rig");
        parent.Transform.Position = new Vector3(5f, 0f, 2f);
        var body = Body(RigidbodyType2D.Kinematic);
        // Attached without keeping its world place, the body lands on the parent at Z = 2. Setting
        // the 2D position leaves that Z alone.
        body.Transform.SetParent(parent.Transform, false);
        body.Position = new Vector2(1f, 2f);
        body.Rotation = 30f;
        Assert.Equal(new Vector3(1f, 2f, 2f), body.Transform.Position);
        // World (1, 2, 2) less the parent's (5, 0, 2) is (-4, 2, 0).
        Assert.Equal(new Vector3(-4f, 2f, 0f), body.Transform.LocalPosition);
        Assert.Equal(30f, body.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_detached_object_keeps_its_world_place()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Enemy");
        root.Transform.Position = new Vector3(3f, 1f, 4f);
        root.Transform.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        // The mirrored X makes this the hard case: the helmet's world place depends on the
        // parent's flip and turn as well as its position.
        root.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var helmet = new GameObject("Helmet");
        helmet.Transform.SetParent(root.Transform, false);
        helmet.Transform.LocalPosition = new Vector3(0.5f, 2f, 0f);
        helmet.Transform.LocalEulerAngles = new Vector3(0f, 0f, 10f);
        var position = helmet.Transform.Position;
        var rotation = helmet.Transform.Rotation;

        helmet.Transform.SetParent(null, true);

        Assert.Null(helmet.Transform.Parent);
        Assert.True(Vector3.Distance(position, helmet.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; close to 1 means the same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, helmet.Transform.Rotation)) > 0.9999f);
    }
}
