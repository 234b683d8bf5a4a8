/*
 * Tests the scenery beside the road: pieces placed on the turning drum, cleared with the level,
 * hidden and taken back for later stops, and removed once far behind. Most tests drive a DrumRig,
 * where SpawnLocation or SpawnLocationBatch fills spawnedObjects and ClearAllLocations empties it.
 * Placement depends on random draws, so tests that compare positions script or seed them before
 * the spawn. The remaining tests cover the upright lock of a node, the sorting layer of scenery
 * near the camera and the activation of an animated prop.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Run;

public sealed class LocationSceneryTests
{
    private static GameObject Piece(string name) => DrumRig.Template(name, ObjectSideFacingCenter.RightSideFacesCenter);

    [Fact]
    public void A_batch_waits_for_the_world_to_turn_at_5_degrees_a_second_then_places_a_piece_every_half_second()
    {
        using var rig = new DrumRig();
        using var rng = new ScriptedRandomScope(scenery: true);
        // The draws differ so that the pieces stand apart; two draws of 0.2 get the second piece
        // skipped as too close in a later test.
        rng.Script.Values(0.2f).Values(0.8f);
        rig.locations.SetLocationPrefabs([Piece("Hut"), null, Piece("Mill")]);
        rig.locations.SpawnLocationBatch();
        // Two seconds is four times the interval between pieces, so a batch that did not wait for
        // the turning would already show here.
        rig.host.AdvanceGameSeconds(2f);
        Assert.Empty(rig.locations.spawnedObjects);

        rig.turner.rotationSpeed = 5f;
        // With a multiplier of 1 the drum turns at exactly 5 degrees a second, the lowest speed in
        // the rule under test.
        rig.turner.currentSpeedMultiplier = 1f;
        rig.host.Step();
        var hut = Assert.Single(rig.locations.spawnedObjects);
        Assert.Equal("Hut", hut.Name);
        Assert.Same(rig.drum, hut.Transform.Parent);
        // Beside the lane at the spawn point's place around the axis.
        var local = rig.drum.InverseTransformPoint(hut.Transform.Position);
        // Local Y runs along the drum's axis, so the length of X and Z together is the distance
        // from the axis. That must match the spawn point, while Y only has to fall in the band
        // beside the lane.
        var point = rig.drum.InverseTransformPoint(rig.spawnPoint.Position);
        Assert.InRange(MathF.Abs(local.Y), 0.3f, 0.8f);
        Assert.Equal(new Vector2(point.X, point.Z).Length(), new Vector2(local.X, local.Z).Length(), 3);

        // At 0.45 s only Hut stands, and at 0.55 s Mill has joined it. The null entry between them
        // therefore costs no interval of its own, or Mill would come at about 1 s.
        rig.host.AdvanceGameSeconds(0.45f);
        Assert.Single(rig.locations.spawnedObjects);
        rig.host.AdvanceGameSeconds(0.1f);
        Assert.Equal(["Hut", "Mill"], rig.locations.spawnedObjects.Select(p => p.Name));
    }

    // A batch starts at each event sent on its way; once warm, one that places its pieces makes nothing.
    [Fact]
    public void Once_warm_a_batch_placing_its_pieces_allocates_nothing()
    {
        using var rig = new DrumRig();
        rig.turner.rotationSpeed = 5f;
        rig.turner.currentSpeedMultiplier = 1f;
        rig.locations.SetLocationPrefabs([Piece("Hut"), null, Piece("Mill")]);
        // Runs one whole batch from the same seed and returns the bytes allocated on this thread.
        // Clearing and seeding come before the first reading, and the host's frames during the 1.2
        // s are counted too.
        long Batch()
        {
            rig.locations.ClearAllLocations();
            GameRandom.InitState(3);
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.locations.SpawnLocationBatch();
            rig.host.AdvanceGameSeconds(1.2f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Checked after the second reading, since the query and the assertion allocate
            // themselves. The names also show that the batch did place its pieces, without which a
            // count of 0 would mean nothing.
            Assert.Equal(["Hut", "Mill"], rig.locations.spawnedObjects.Select(p => p.Name));
            return allocated;
        }
        // Two runs go unmeasured, so that one-time allocations such as the first copies of the
        // pieces are over before the third is held to zero.
        Batch();
        Batch();
        Assert.Equal(0, Batch());
    }

    [Fact]
    public void A_new_piece_clears_the_scattered_scenery_within_4_units_and_leaves_what_stands_farther()
    {
        using var rig = new DrumRig(s => s.useRandomScale = false);
        rig.UseOnly(rig.templates[0]);
        var point = rig.drum.InverseTransformPoint(rig.spawnPoint.Position);
        // The scenery is put at the spawn point's own angle around the drum, so its distance from
        // the new piece is just the difference in height. Heights 0.5 + 3.99 = 4.49 and 0.5 - 4.01
        // = -3.51 lie just inside and just outside the 4 units.
        float angle = MathF.Atan2(point.Z, point.X) * 180f / MathF.PI;
        // The piece will stand at height 0.5: 0.2 of the location band's length 1.
        rig.spawner.SpawnObjectAtPosition(angle, 0.5f + 3.99f, false);
        rig.spawner.SpawnObjectAtPosition(angle, 0.5f - 4.01f, false);
        var near = rig.spawner.activeObjects[0].spawnedObject!;
        var far = rig.spawner.activeObjects[1].spawnedObject!;
        // The script starts only after the scattered scenery stands, which leaves its one value
        // for the height of Hut.
        using var rng = new ScriptedRandomScope(scenery: true);
        rng.Script.Values(0.2f);
        rig.locations.SpawnLocation(Piece("Hut"));
        var hut = rig.locations.spawnedObjects[0];
        Assert.Equal(0.5f, rig.drum.InverseTransformPoint(hut.Transform.Position).Y, 4);
        rig.host.Step();
        // Gone from the drum, kept hidden for a later dressing's copies.
        Assert.False(near.ActiveSelf);
        // Hiding alone is not enough: the spawner must also stop counting the object as its own,
        // and it must leave the drum.
        Assert.False(rig.spawner.IsSpawnedByCylinder(near));
        Assert.NotSame(rig.drum, near.Transform.Parent);
        // The object itself as a condition asks whether it still exists, which is a separate
        // question from whether it is shown.
        Assert.True(far && far.ActiveSelf);
        Assert.Equal(4.01f, DrumRig.Distance(far, hut), 3);
        Assert.Same(far, Assert.Single(rig.spawner.activeObjects).spawnedObject);
    }

    // A piece gone by is kept hidden: the next stop of its template takes it back, placed and looking as a new copy
    // would, and once warm a stop copies nothing.
    [Fact]
    public void A_piece_gone_by_comes_back_at_the_next_stop_as_a_new_copy_would_and_copies_nothing()
    {
        using var rig = new DrumRig();
        var hut = DrumRig.Template("Hut", ObjectSideFacingCenter.LeftSideFacesCenter);
        // The uneven scale, the layer and the order of the template are distinctive values, so a
        // piece taken back without them would differ in the compared text.
        hut.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
        var sprite = hut.GetComponent<SpriteRenderer>()!;
        (sprite.SortingLayerName, sprite.SortingOrder) = ("Foreground", 4);
        // Writes down what a reused piece must share with a new copy. The sibling index is
        // included, so the piece must also return to the same place among its parent's children.
        string Placed(GameObject o)
        {
            var r = o.GetComponent<SpriteRenderer>()!;
            return $"{o.Name} {o.ActiveSelf} {o.Transform.Parent?.Name} {o.Transform.Position} {o.Transform.Rotation} {o.Transform.LocalScale} {r.Enabled} {r.SortingLayerName} {r.SortingOrder} {o.Transform.GetSiblingIndex()}";
        }
        string Spawn()
        {
            // The same seed before each spawn makes the draws equal, so a difference in the text
            // comes from the reuse and not from chance.
            GameRandom.InitState(5);
            rig.locations.SpawnLocation(hut);
            return Placed(rig.locations.spawnedObjects[^1]);
        }

        string first = Spawn();
        var made = rig.locations.spawnedObjects[0];
        // The culling and the mirroring change a shown piece; it goes with the level.
        made.GetComponent<SpriteRenderer>()!.SortingLayerName = "Default";
        rig.locations.ClearAllLocations();
        rig.host.Step();
        Assert.True(made);
        Assert.False(made.ActiveSelf);

        // The text matches although the layer was set to Default in between, so taking a piece
        // back restores the template's layer. The next check shows that it is the same object and
        // not a second copy.
        Assert.Equal(first, Spawn());
        Assert.Same(made, rig.locations.spawnedObjects[0]);
        rig.locations.ClearAllLocations();
        GameRandom.InitState(5);
        // Only the spawn lies between the two readings; Placed is left out here because building
        // its text allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.locations.SpawnLocation(hut);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(made, rig.locations.spawnedObjects[0]);
    }

    // A level's templates are made only when it is dressed: its first stops turn the pieces made with the scene, or
    // those an earlier level's stops left (of other templates), into their copies. Each reads as a new copy of its
    // template would, and those stops make nothing.
    [Fact]
    public void A_new_levels_first_stops_turn_pieces_made_with_the_scene_or_left_by_other_templates_into_copies_without_allocating()
    {
        // Adds the sprite, the colour and the facing to the compared state, because here a piece
        // may have served another template, or none, before it became this copy.
        string Placed(GameObject o)
        {
            var r = o.GetComponent<SpriteRenderer>()!;
            var f = o.GetComponent<CylinderObjectFacing>()!;
            return $"{o.Name} {o.ActiveSelf} {o.Transform.Parent?.Name} {o.Transform.Position} {o.Transform.Rotation} {o.Transform.LocalScale} "
                + $"{r.Sprite?.Name} {r.Color} {r.Enabled} {r.SortingLayerName} {r.SortingOrder} {f.sideFacingCenter} {f.spriteRenderers.Length} {o.Transform.GetSiblingIndex()}";
        }
        (string[] placed, long allocated) Level(bool reserved, bool earlierPlain)
        {
            // A rig of its own for each call keeps the pieces left by one case from reaching the
            // next.
            using var rig = new DrumRig();
            if (reserved) rig.locations.ReservePieces(3);
            // An earlier level's stop of more pieces, gone by; pieces of a template with parts are not kept.
            foreach (var (name, seed) in new[] { ("Shed", 5), ("Barn", 40), ("Well", 70) })
            {
                var template = Piece(name);
                // The extra child makes a template with parts, whose pieces are not kept, so with
                // earlierPlain false the earlier stops leave nothing to reuse.
                if (!earlierPlain) new GameObject("Door").Transform.SetParent(template.Transform, false);
                GameRandom.InitState(seed);
                rig.locations.SpawnLocation(template);
            }
            rig.host.Step();
            rig.locations.ClearAllLocations();
            rig.host.Step();
            // Hut and Mill are made only after the earlier pieces are gone, so no copy of them can
            // exist before the measured stops.
            var hut = DrumRig.Template("Hut", ObjectSideFacingCenter.LeftSideFacesCenter);
            hut.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
            var sprite = hut.GetComponent<SpriteRenderer>()!;
            (sprite.SortingLayerName, sprite.SortingOrder, sprite.Color) = ("Foreground", 4, new Color(1f, 0.5f, 0.5f, 0.8f));
            var mill = Piece("Mill");
            long allocated = 0;
            // Seeds 5 and 40 are the same in the three cases, which lets their placements be
            // compared as text.
            foreach (var (piece, seed) in new[] { (hut, 5), (mill, 40) })
            {
                GameRandom.InitState(seed);
                long before = GC.GetAllocatedBytesForCurrentThread();
                rig.locations.SpawnLocation(piece);
                // Adds up the spawns alone; the texts are built after the loop, outside the
                // measurement.
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return ([.. rig.locations.spawnedObjects.Select(Placed)], allocated);
        }
        // The reference case has neither reserved nor kept pieces, so both stops must make new
        // copies.
        var copied = Level(reserved: false, earlierPlain: false);
        Assert.Equal(2, copied.placed.Length);
        Assert.StartsWith("Hut True Ground", copied.placed[0]);
        Assert.StartsWith("Mill True Ground", copied.placed[1]);
        // Proves that the counter notices a copy being made; the zeros expected below rest on
        // that.
        Assert.NotEqual(0, copied.allocated);
        // Tries one source of pieces at a time: first the three reserved ones, then those left by
        // Shed, Barn and Well.
        foreach (var (reserved, earlierPlain) in new[] { (true, false), (false, true) })
        {
            var turned = Level(reserved, earlierPlain);
            Assert.Equal(copied.placed, turned.placed);
            Assert.Equal(0, turned.allocated);
        }
    }

    [Fact]
    public void A_piece_too_close_to_another_is_skipped_with_a_warning()
    {
        using var rig = new DrumRig();
        using var log = new LogCapture();
        using var rng = new ScriptedRandomScope(scenery: true);
        // With equal draws and no time passing between the spawns, both pieces aim at the same
        // spot.
        rng.Script.Values(0.2f).Values(0.2f);
        rig.locations.SpawnLocation(Piece("Hut"));
        rig.locations.SpawnLocation(Piece("Mill"));
        Assert.Single(rig.locations.spawnedObjects);
        Assert.Contains(log.Lines, l => l.Message == "[Location Spawner] Position too close to existing location. Skipping Mill");
    }

    /// <summary>
    /// Only the second row lets the piece go. Each other row changes one of its conditions: 3 s
    /// instead of 6, the hero 5 units away instead of 20, or the camera moved back by 20.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 20f, true, "protected for 5 s")]
    [InlineData(6f, 0f, 20f, false, "behind the camera and far from the hero")]
    [InlineData(6f, 0f, 5f, true, "behind the camera but near the hero")]
    [InlineData(6f, -20f, 20f, true, "in front of the camera")]
    public void Pieces_behind_the_camera_and_far_from_the_hero_go_once_past_their_protection(float seconds, float cameraZ, float heroZ, bool stays, string why)
    {
        using var rig = new DrumRig();
        using var rng = new ScriptedRandomScope(scenery: true);
        rng.Script.Values(0.2f);
        rig.locations.SpawnLocation(Piece("Hut"));
        var hut = rig.locations.spawnedObjects[0];
        var at = hut.Transform.Position;
        // With cameraZ 0 the camera stands 1 unit beyond the piece along Z and has it behind. With
        // -20 it stands 19 units before the piece and has it in front.
        rig.camera.Transform.Position = new Vector3(at.X, at.Y, at.Z + 1f + cameraZ);
        rig.hero.Position = new Vector3(at.X, at.Y, at.Z + heroZ);
        // Stopping the drum keeps the piece where it was measured, so the distances just set hold
        // for the whole wait.
        rig.turner.currentSpeedMultiplier = 0f;
        rig.host.AdvanceGameSeconds(seconds);
        rig.host.Step();
        // A piece that goes is hidden, kept for a later stop.
        Assert.True(hut);
        Assert.True(stays == hut.ActiveSelf, why);
        Assert.Equal(stays ? 1 : 0, rig.locations.spawnedObjects.Count);
    }

    /// <summary>
    /// Each row gives worldSpace, keepUpright, the tilt and the expected angles. With keepUpright a
    /// tilt of 0.1 is left alone, while 0.2 resets the whole rotation, the 30 around Z included.
    /// Without it the tilt of 10 around X goes and the 40 around Z stays.
    /// </summary>
    public static TheoryData<bool, bool, Vector3, Vector3> Upright => new()
    {
        { true, true, new Vector3(0.1f, 0f, 0f), new Vector3(0.1f, 0f, 0f) },     // within the threshold
        { true, true, new Vector3(0.2f, 0f, 30f), Vector3.Zero },                 // reset whole
        { false, true, new Vector3(0f, 5f, 0f), Vector3.Zero },
        { false, false, new Vector3(359.995f, 0f, 40f), new Vector3(0f, 0f, 40f) }, // a tilt just under a full turn
        { true, false, new Vector3(10f, 0f, 40f), new Vector3(0f, 0f, 40f) },
    };

    [Theory]
    [MemberData(nameof(Upright))]
    public void A_locked_node_is_put_upright_late_in_the_frame(bool worldSpace, bool keepUpright, Vector3 tilt, Vector3 expected)
    {
        using var host = new HeadlessHost();
        Transform? t = null;
        Lock2DRotation? lockRotation = null;
        // The switches have to be set inside Build, before the component wakes and picks its rule.
        host.Build(() =>
        {
            var go = new GameObject("Sign");
            lockRotation = go.AddComponent<Lock2DRotation>();
            lockRotation.worldSpace = worldSpace;
            lockRotation.keepUpright = keepUpright;
            t = go.Transform;
        });
        // Tilted only after waking, so that it is the step's late update that has to put the node
        // right.
        t!.LocalEulerAngles = tilt;
        // The rule was chosen when it woke; changing the switches later changes nothing.
        lockRotation!.keepUpright = !keepUpright;
        host.Step();
        var e = t.LocalEulerAngles;
        Vector3 Wrap(Vector3 v) => new(Angle(v.X), Angle(v.Y), Angle(v.Z));
        Assert.True(Vector3.Distance(Wrap(expected), Wrap(e)) < 0.01f, $"{e}");
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180, so that equal
    /// directions compare as close. For example 359.995 + 540 = 899.995, which leaves 179.995 after
    /// full turns, and minus 180 gives -0.005.
    /// </summary>
    private static float Angle(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    [Fact]
    public void Scenery_nearer_the_camera_than_the_hero_is_drawn_in_the_front_layer()
    {
        using var rig = new DrumRig(s => s.useRandomScale = false);
        var culling = rig.drum.GetComponent<MobileFrustumCulling>()!;
        // The hero's depth becomes the dividing line: what stands nearer the camera than the hero
        // goes to the front layer.
        culling.depthReference = rig.hero;
        rig.UseOnly(rig.templates[0]);
        rig.spawner.SpawnObjectAtPosition(20f, 1.5f, false);   // ahead of the hero at the drum's top
        rig.spawner.SpawnObjectAtPosition(345f, -1.5f, false); // between the hero and the camera
        // Collect follows both spawns, so that the two new objects are there when the culling
        // gathers what it handles.
        culling.Collect();
        // Gives the culling time to run before the layers are read.
        rig.host.AdvanceGameSeconds(0.2f);
        var ahead = rig.spawner.activeObjects[0].spawnedObject!.GetComponent<SpriteRenderer>()!;
        var near = rig.spawner.activeObjects[1].spawnedObject!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Default", ahead.SortingLayerName);
        Assert.Equal("Foreground", near.SortingLayerName);
    }

    [Fact]
    public void A_prop_plays_its_activation_and_plays_it_again_after_it_is_next_shown()
    {
        using var host = new HeadlessHost();
        var prop = new GameObject("Shrine");
        var controller = new Brakmoor.Platform.Animation.AnimatorController().AddTrigger(ObjectAnimator.ACTIVATE_TRIGGER);
        var rest = controller.AddState("Rest", null);
        var glow = controller.AddState("Glow", new Brakmoor.Platform.Animation.AnimationClip("Glow", 1f));
        // No transition leads from Glow back to Rest, so a later reading of Rest cannot come from
        // the state graph itself.
        rest.AddTransition(glow).On(ObjectAnimator.ACTIVATE_TRIGGER);
        var animator = prop.AddComponent<Brakmoor.Platform.Animation.Animator>();
        animator.Controller = controller;
        // The animator alone would keep its state; the prop's own reset brings it back.
        animator.KeepStateOnDisable = true;
        var activation = prop.AddComponent<ObjectAnimator>();
        activation.animator = animator;
        host.Step();

        activation.TriggerActivate();
        // 0.2 s is well inside the 1 s clip, so Glow is still playing when it is hidden.
        host.AdvanceGameSeconds(0.2f);
        Assert.Equal("Glow", animator.CurrentStateName);
        prop.SetActive(false);
        prop.SetActive(true);
        // The step after showing the prop again lets the reset reach the animator before its state
        // is read.
        host.Step();
        Assert.Equal("Rest", animator.CurrentStateName);

        activation.animator = null;
        activation.TriggerActivate();   // without an animator nothing happens
        host.Step();
        Assert.Equal("Rest", animator.CurrentStateName);
    }
}

