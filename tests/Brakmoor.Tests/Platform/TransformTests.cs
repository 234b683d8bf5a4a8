/*
 * Pins down the rotation convention and the arithmetic of parent and child poses. The Euler tests
 * compare FromEuler and ToEuler with known axis turns, with turns applied one by one and with
 * round trips. The transform tests build small hierarchies in a HeadlessHost and compare world and
 * local values after reparenting or turning. Poses are compared through Near and SameTurn, because
 * float results seldom match exactly.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped: for unit quaternions its size is 1 when the turns agree.
    /// </summary>
    private static void SameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float, Vector3, Vector3> SingleTurns => new()
    {
        // Left-handed, Y up, Z forward.
        { 0, 90, 0, Vector3.UnitZ, Vector3.UnitX },    // yaw turns forward to the right
        { 0, 0, 90, Vector3.UnitX, Vector3.UnitY },    // roll turns right to up
        { 90, 0, 0, Vector3.UnitZ, -Vector3.UnitY },   // pitch turns forward down
        { 0, -90, 0, Vector3.UnitX, Vector3.UnitZ },
        { 0, 180, 0, Vector3.UnitZ, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(SingleTurns))]
    public void Single_axis_angles_turn_the_axes_as_the_game_expects(float x, float y, float z, Vector3 from, Vector3 to) =>
        Near(to, Vector3.Transform(from, Euler.FromEuler(x, y, z)));

    [Fact]
    public void Combined_angles_apply_z_then_x_then_y()
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathF.PI / 180f);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45f * MathF.PI / 180f);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60f * MathF.PI / 180f);
        var v = new Vector3(0.3f, -1.2f, 2f);
        // Turning the vector step by step, z innermost, states the order without relying on how
        // quaternion products compose.
        var byHand = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, qz), qx), qy);
        Near(byHand, Vector3.Transform(v, Euler.FromEuler(30, 45, 60)));
    }

    public static TheoryData<float, float, float> RoundTrips => new()
    {
        { 0, 0, 0 }, { 10, 20, 30 }, { 350, 190, 5 }, { 80, 300, 270 }, { 300, 45, 120 }, { 45, 0, 359 },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Angles_read_back_from_a_rotation_rebuild_it(float x, float y, float z)
    {
        var q = Euler.FromEuler(x, y, z);
        var back = Euler.ToEuler(q);
        // Compares rotations, not angles, because different triples can describe the same turn.
        SameTurn(q, Euler.FromEuler(back));
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
        // An x between 90 and 270 has a twin with x on the other side: (100, 0, 0) is the same
        // turn as (80, 180, 180), so only the rotation could be compared. Near compares plain
        // numbers, so the row of zeros must come back near 0 and not near 360.
        if (x < 90 || x > 270) Near(new Vector3(x, y, z), back, 1e-2f); // away from the pole the angles are unique
    }

    [Fact]
    public void Looking_straight_down_still_reads_back_to_the_same_rotation()
    {
        // At x = 90 the y and z turns share one axis and only y - z counts, here 10. Other pairs
        // give the same rotation, so the angles themselves are not compared.
        var q = Euler.FromEuler(90, 30, 20);
        SameTurn(q, Euler.FromEuler(Euler.ToEuler(q)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_under_a_turned_scaled_parent_or_keeps_the_local_one(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5, -2, 1);
        parent.LocalEulerAngles = new Vector3(0, 90, 30);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.LocalEulerAngles = new Vector3(10, 20, 0);
        child.LocalScale = new Vector3(3, 3, 3);
        // Taken while the child has no parent, so the world pose equals the local values just set.
        var worldPos = child.Position;
        var worldRot = child.Rotation;

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(worldPos, child.Position);
            SameTurn(worldRot, child.Rotation);
            // A world scale of 3 under a parent scaled by 2 needs a local scale of 1.5.
            Near(new Vector3(1.5f, 1.5f, 1.5f), child.LocalScale);
            Near(new Vector3(3, 3, 3), child.LossyScale);
        }
        else
        {
            // The local numbers stay as they were, so the child moves in the world to where the
            // parent maps (1, 2, 3).
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
        }

        // Holds for both cases: without a parent, local and world position agree and the object is
        // among the scene's roots again.
        child.SetParent(null, true);
        Near(child.Position, child.LocalPosition);
        Assert.Contains(child.GameObject, host.Scene.Roots);
    }

    [Fact]
    public void A_child_rides_its_turning_parent()
    {
        using var host = new HeadlessHost();
        var drum = new GameObject("drum").Transform;
        var rider = new GameObject("rider").Transform;
        rider.SetParent(drum, false);
        rider.LocalPosition = new Vector3(0, 0, 10);
        // The drum turns only after the rider is attached, so the rider's world pose must follow
        // the parent's present one. A yaw of 90 carries the local (0, 0, 10) to (10, 0, 0) and
        // turns forward to the right.
        drum.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(10, 0, 0), rider.Position);
        Near(Vector3.UnitX, rider.Forward);
        Near(rider.Position, drum.TransformPoint(rider.LocalPosition));
        Near(rider.LocalPosition, drum.InverseTransformPoint(rider.Position));
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        using var host = new HeadlessHost();
        // The refusal is logged as an error, which would fail the host if it were not declared.
        host.ExpectErrors("Cannot parent 'a' under its own child");
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // Refused, since a is already the parent of b and the link would close a loop; both
        // parents stay as they were.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
    }
}
