/*
 * Exercises the pool that recycles scenery copies by tag, and the mirroring of scenery placed
 * beside the road. The pool tests follow copies through registering, spawning, returning and
 * clearing, comparing object identity to show reuse rather than re-creation. The clearing test
 * also reads the thread's allocation counter around a single call. The facing test goes through a
 * drum rig and its spawner instead of a bare pool.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

public sealed class SceneryPoolTests
{
    [Fact]
    public void The_pool_hands_out_its_oldest_idle_copy_grows_when_empty_and_resets_what_comes_back()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Tree");
        template.SetActive(false);
        template.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var pool = new GameObject("CylinderObjectPool").AddComponent<CylinderObjectPool>();
        pool.RegisterPrefab("Object_0", template, 2);
        pool.RegisterPrefab("Object_0", new GameObject("Other"), 5);   // a known tag keeps its template
        Assert.Equal(2, pool.IdleCount("Object_0"));

        // The two idle copies go to a and b, so the third request finds none left and the pool has
        // to make c from the template.
        var a = pool.SpawnFromPool("Object_0", new Vector3(1f, 2f, 3f), Quaternion.Identity)!;
        // The last argument keeps the copy inactive when it is handed out, as the check on b below
        // shows.
        var b = pool.SpawnFromPool("Object_0", Vector3.Zero, Quaternion.Identity, null, false)!;
        var c = pool.SpawnFromPool("Object_0", Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal("Tree", c.Name);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), a.Transform.Position);

        // The copy is flipped, rescaled and tilted, so its return has real changes to undo. The
        // scale must go back to the template's 2, 2, 2 and not to one.
        a.Transform.LocalScale = new Vector3(-3f, 1f, 1f);
        a.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        pool.ReturnToPool("Object_0", a);
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(2f, 2f, 2f), a.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, a.Transform.LocalRotation);
        // Returned after a, so the queue holds a and then b. Handing out the latest return first
        // would give b here and fail the next check.
        pool.ReturnToPool("Object_0", b);
        Assert.Same(a, pool.SpawnFromPool("Object_0", Vector3.Zero, Quaternion.Identity));
        Assert.Same(b, pool.SpawnFromPool("Object_0", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void An_unknown_tag_gives_nothing_with_a_warning_and_a_copy_returned_under_one_is_destroyed()
    {
        using var host = new HeadlessHost();
        using var log = new Brakmoor.Platform.LogCapture();
        var pool = new GameObject("CylinderObjectPool").AddComponent<CylinderObjectPool>();
        Assert.Null(pool.SpawnFromPool("Object_9", Vector3.Zero, Quaternion.Identity));
        Assert.Contains(log.Lines, l => l.Message == "Pool with tag Object_9 doesn't exist.");
        var stray = new GameObject("Stray");
        pool.ReturnToPool("Object_9", stray);
        // The frame lets the destruction take effect. A destroyed object then converts to false
        // although the variable still holds a reference.
        host.Step();
        Assert.False(stray);
        // A tag without a template has no scale to report, and the answer falls back to one.
        Assert.Equal(Vector3.One, pool.GetPrefabScale("Object_9"));
    }

    // A level's clear sets its idle copies aside on top of those its buildings' clearings took: a template's set-aside
    // copies grow from one level to the next, up to a queue's room, and setting them aside makes nothing then.
    [Fact]
    public void Setting_aside_more_of_a_templates_copies_than_a_clear_before_did_makes_nothing_up_to_a_queues_room()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Tree");
        template.SetActive(false);
        var pool = new GameObject("CylinderObjectPool").AddComponent<CylinderObjectPool>();
        pool.RegisterPrefab("Object_0", template, 20);
        pool.ClearPool(keepCopies: true);
        // The next dressing takes the twenty back and makes forty more.
        pool.RegisterPrefab("Object_0", template, 60);
        // The search covers inactive copies and also returns the pool's own transform, which is
        // filtered out. Keeping the objects in a set, not just their number, lets the last check
        // prove that the very same sixty come back in whatever order.
        var copies = pool.GetComponentsInChildren<Transform>(true).Select(t => t.GameObject).Where(g => g != pool.GameObject).ToHashSet();
        Assert.Equal(60, copies.Count);

        // The first clear set aside 20 copies and this one sets aside 60, so the measured call has
        // to store 40 more than before without allocating.
        long before = GC.GetAllocatedBytesForCurrentThread();
        pool.ClearPool(keepCopies: true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Every copy was kept: the next dressing of the template takes them all and makes none.
        pool.RegisterPrefab("Object_0", template, 60);
        var again = pool.GetComponentsInChildren<Transform>(true).Select(t => t.GameObject).Where(g => g != pool.GameObject).ToHashSet();
        Assert.Equal(copies, again);
    }

    /// <summary>
    /// An object at a positive height stands left of the drum, so the centre is to its right. With
    /// height 1.5 and a left side that must face the centre, the sprite has to be flipped, giving a
    /// negative X scale. A right side already faces the centre there and stays unflipped, and at
    /// -1.5 both answers swap.
    /// </summary>
    [Theory]
    [InlineData(ObjectSideFacingCenter.LeftSideFacesCenter, 1.5f, true)]
    [InlineData(ObjectSideFacingCenter.LeftSideFacesCenter, -1.5f, false)]
    [InlineData(ObjectSideFacingCenter.RightSideFacesCenter, 1.5f, false)]
    [InlineData(ObjectSideFacingCenter.RightSideFacesCenter, -1.5f, true)]
    public void A_chosen_side_faces_the_road_on_either_verge(ObjectSideFacingCenter side, float height, bool mirrored)
    {
        // Positive heights lie left of the drum's middle in the world.
        using var rig = new DrumRig(s => s.useRandomScale = false);
        rig.UseOnly(DrumRig.Template("Hut", side));
        rig.spawner.SpawnObjectAtPosition(10f, height, false);
        var placed = rig.spawner.activeObjects[0].spawnedObject!;
        Assert.Equal(height > 0f, placed.Transform.Position.X < rig.drum.Position.X);
        Assert.Equal(mirrored, placed.Transform.LocalScale.X < 0f);
        Assert.True(placed.GetComponent<Brakmoor.Platform.Rendering.SpriteRenderer>()!.Enabled);

        // Mirroring a mirrored object keeps it mirrored.
        var facing = placed.GetComponent<CylinderObjectFacing>()!;
        facing.ApplyFacingDirection(rig.drum);
        facing.ApplyFacingDirection(rig.drum);
        Assert.Equal(mirrored, placed.Transform.LocalScale.X < 0f);
    }
}
