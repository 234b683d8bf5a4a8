/*
 * Checks how a spawner places, recycles, hides and reuses scenery on a turning drum. Two tests
 * drive a bare spawner for its height bands and ground looks; the others build a DrumRig, hand the
 * spawner its templates, which places the objects at once, then step the host so that recycling
 * and end-of-frame removal happen. The random sources behind GameRandom are static state, so a
 * test seeds or replaces them just before the dressing it wants to repeat or record. Ordinary
 * templates are set before rare ones, because setting the ordinary ones clears the rare objects.
 * Several tests also measure allocated bytes, after warm-up runs of the same calls.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Run;

public sealed class CylinderSceneryTests
{
    /// <summary>
    /// Makes a spawner with no drum or templates, enough for methods that read only its own fields.
    /// The callback runs after the component is added, so it overrides the defaults.
    /// </summary>
    private static CylinderObjectSpawner Bands(Action<CylinderObjectSpawner>? set = null)
    {
        var s = new GameObject("Spawner").AddComponent<CylinderObjectSpawner>();
        set?.Invoke(s);
        return s;
    }

    /// <summary>
    /// Each row holds a band label, the scripted draws and the expected height. Where one draw
    /// covers both sides, it is a fraction of their joined length. Outside: 0.8 of length 1 is 0.3
    /// past the lower 0.5, giving 0.5 + 0.3 = 0.8. Location: the joined length is 0.3 + 0.2 = 0.5,
    /// so 0.2 gives 0.1 into the upper part (0.4), while 0.8 gives 0.4, which is 0.1 into the lower
    /// part (-0.4). In the rare rows the last draw, 0.5, lands in the middle of the chosen half.
    /// </summary>
    public static TheoryData<string, float[], float> HeightDraws => new()
    {
        // Defaults: the ordinary region is -1..-0.5 and 0.5..1; a draw below its lower length stays low.
        { "outside, low", [0.3f], -0.7f },
        { "outside, high", [0.8f], 0.8f },
        // Equal rare halves: a draw above 0.5 takes the upper one.
        { "rare, upper", [0.7f, 0.5f], 0.4f },
        { "rare, lower", [0.2f, 0.5f], -0.4f },
        // A lower limit of -0.4 cuts the lower half to 0.1: the upper half wins without a coin.
        { "rare, cut", [0.5f], 0.4f },
        // Heights -0.5..0.6 cut the location band to 0.3..0.6 and -0.5..-0.3.
        { "location, upper", [0.2f], 0.4f },
        { "location, lower", [0.8f], -0.4f },
    };

    [Theory]
    [MemberData(nameof(HeightDraws))]
    public void Each_band_gives_the_height_its_draws_point_to(string band, float[] draws, float expected)
    {
        using var host = new Brakmoor.Platform.Hosting.HeadlessHost();
        using var rng = new ScriptedRandomScope(scenery: true);
        rng.Script.Values(draws);
        // Only the cut and location rows change limits. The other rows rely on the spawner's
        // defaults, so changing a default height or lane width moves their expected values.
        var s = Bands(b =>
        {
            if (band == "rare, cut") b.minHeight = -0.4f;
            if (band.StartsWith("location", StringComparison.Ordinal)) { b.minHeight = -0.5f; b.maxHeight = 0.6f; }
        });
        // The label's part before the comma picks the method under test; the part after it names
        // the case.
        float h = band.Split(',')[0] switch
        {
            "outside" => s.GetRandomHeightOutsideSafeZone(),
            "rare" => s.GetRandomHeightInRareZone(),
            _ => s.GetRandomHeightInLocationZone(),
        };
        Assert.Equal(expected, h, 4);
        // An equal height is not enough: a coin drawn needlessly, or one left out, would shift
        // every later draw of the scenery. The cut row therefore scripts a single number.
        Assert.True(rng.AllSpent, "the band drew as many numbers as it should");
    }

    [Fact]
    public void Ordinary_objects_stand_in_the_outer_bands_spaced_apart_upright_on_the_drum_and_rare_ones_beside_the_lane()
    {
        // The spacing is set through the rig's callback, before any templates are given, because
        // giving templates places the objects straight away.
        using var rig = new DrumRig(s => s.minimumSpawnDistance = 1.2f);
        GameRandom.InitState(11);
        rig.spawner.SetSpawnPrefabs(rig.templates);
        // The chance has to be set before the rare templates, since handing those over runs the
        // placing attempts. At 1 no attempt is dropped by chance.
        rig.spawner.SetRareObjectSpawnChance(1f);
        rig.spawner.SetRareObjectPrefabs([rig.templates[1]]);

        // Both lists are joined so that the spacing check below also covers pairs of one ordinary
        // and one rare object.
        var all = rig.spawner.activeObjects.Concat(rig.spawner.activeRareObjects).ToList();
        Assert.Equal(20, rig.spawner.activeObjects.Count);
        Assert.NotEmpty(rig.spawner.activeRareObjects);
        // The ordinary band starts at 0.5, where the rare band ends: the lane's edge at 0.3 plus a
        // rare band 0.2 thick. Absolute values cover both sides of the lane.
        foreach (var r in rig.spawner.activeObjects) Assert.InRange(MathF.Abs(r.height), 0.5f, 2f);
        foreach (var r in rig.spawner.activeRareObjects) Assert.InRange(MathF.Abs(r.height), 0.3f, 0.5f);
        foreach (var r in all)
        {
            var t = r.spawnedObject!.Transform;
            Assert.Same(rig.drum, t.Parent);
            Assert.True(r.spawnedObject.ActiveSelf);
            // The record keeps degrees and the math functions take radians. The drum's axis is its
            // local Y, so an angle of 90 should give the local position (0, height, radius).
            float a = r.angleInDegrees * MathF.PI / 180f;
            Assert.True(Vector3.Distance(new Vector3(DrumRig.Radius * MathF.Cos(a), r.height, DrumRig.Radius * MathF.Sin(a)), t.LocalPosition) < 1e-4f);
            // Standing on the surface: its up is the drum's outward radius there.
            var outward = Vector3.Normalize(rig.drum.TransformDirection(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a))));
            // A dot product of 0.9999 allows a lean of about 0.8 degrees, enough for rounding in
            // the rotation but not for an object left unturned.
            Assert.True(Vector3.Dot(t.Up, outward) > 0.9999f, $"object at {r.angleInDegrees} leans");
            // The right-facing side turns to the road: objects right of the lane (negative heights) are mirrored.
            Assert.Equal(r.height < 0f, t.LocalScale.X < 0f);
            // Mirroring is carried by the sign of X, so the size is compared without it.
            Assert.InRange(MathF.Abs(t.LocalScale.X), 0.8f, 1.2f);
        }
        // Starting j after i visits each pair once and never compares an object with itself.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.True(DrumRig.Distance(all[i].spawnedObject!, all[j].spawnedObject!) >= 1.2f, "two objects stand too close");
    }

    /// <summary>
    /// The order runs linearly from 0 at height -2 to 100 at height 2, so 0.5 gives 2.5 / 4 x 100 =
    /// 62.5. The ties at 62.5 and 12.5 tell rounding to even from rounding up, which would give 63
    /// and 13; the tie at 87.5 tells it from rounding down.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0)]
    [InlineData(2f, 100)]
    [InlineData(0.5f, 62)]    // 62.5 rounds to even
    [InlineData(-1.5f, 12)]   // 12.5
    [InlineData(1.5f, 88)]    // 87.5
    public void The_sorting_order_rises_with_the_height_rounding_half_to_even(float height, int order)
    {
        using var rig = new DrumRig(s => s.useRandomScale = false);
        rig.UseOnly(rig.templates[0]);
        rig.spawner.SpawnObjectAtPosition(40f, height, false);
        Assert.Equal(order, rig.spawner.activeObjects[0].spawnedObject!.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void A_lane_and_rare_band_over_the_whole_drum_leave_no_ordinary_objects_while_rare_ones_still_come()
    {
        // The lane's edge at 1.8 plus the rare thickness of 0.2 reaches 2, the drum's greatest
        // height, so no length is left for ordinary objects while the rare band still has its 0.2
        // on each side.
        using var rig = new DrumRig(s => { s.safeZoneMinHeight = -1.8f; s.safeZoneMaxHeight = 1.8f; s.rareObjectZoneThickness = 0.2f; });
        // With no room left the method answers with a marker instead of a height. Callers have to
        // test for NoHeight before placing, as the empty ordinary list below shows.
        Assert.Equal(CylinderObjectSpawner.NoHeight, rig.spawner.GetRandomHeightOutsideSafeZone());
        rig.spawner.SetSpawnPrefabs(rig.templates);
        rig.spawner.SetRareObjectSpawnChance(1f);
        rig.spawner.SetRareObjectPrefabs(rig.templates);
        Assert.Empty(rig.spawner.activeObjects);
        Assert.NotEmpty(rig.spawner.activeRareObjects);
    }

    /// <summary>
    /// With 1000 attempts and a chance of 0.1, about 100 succeed with a standard deviation near
    /// 9.5, so 70 to 130 spans roughly three deviations each way.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 1000, 1000)]
    [InlineData(0.1f, 70, 130)]
    [InlineData(1.5f, 1000, 1000)]   // stored as 1
    [InlineData(-1f, 0, 0)]          // stored as 0: only an exact 0 would go on
    [InlineData(null, 70, 130)]      // a spawner no level has told yet: one attempt in ten
    public void Each_rare_attempt_goes_on_with_the_rare_chance(float? chance, int least, int most)
    {
        // A spacing of 0 keeps attempts from being lost to crowding, so the number of rare objects
        // equals the number of attempts that passed the chance.
        using var rig = new DrumRig(s => { s.minimumSpawnDistance = 0f; s.maxRareSpawnAttempts = 1000; });
        GameRandom.InitState(7);
        // The null row skips the setter on purpose and so tests the chance a new spawner starts
        // with.
        if (chance is { } given)
        {
            rig.spawner.SetRareObjectSpawnChance(given);
            Assert.Equal(Math.Clamp(given, 0f, 1f), rig.spawner.rareObjectSpawnChance);
        }
        rig.spawner.SetRareObjectPrefabs(rig.templates);
        Assert.InRange(rig.spawner.activeRareObjects.Count, least, most);
        Assert.All(rig.spawner.activeRareObjects, r => Assert.True(r.isRareObject && r.poolTag.StartsWith("RareObject_", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_carried_behind_the_camera_goes_back_to_the_pool_and_a_new_one_takes_its_angle()
    {
        using var rig = new DrumRig(s => s.useRandomScale = false);
        rig.UseOnly(rig.templates[0]);
        rig.spawner.SpawnObjectAtPosition(20f, 1.5f, false);   // ahead of the camera
        rig.spawner.SpawnObjectAtPosition(300f, -1.5f, false); // 4.3 units behind it
        // Both objects are held before the frame runs, because the step replaces the record at
        // index 1 and the old object could not be reached through the list afterwards.
        var ahead = rig.spawner.activeObjects[0].spawnedObject!;
        var behind = rig.spawner.activeObjects[1].spawnedObject!;
        var pool = rig.spawner.objectPool!.Transform;

        rig.host.Step();
        Assert.False(behind.ActiveSelf);
        Assert.Same(pool, behind.Transform.Parent);
        // Recycling swaps one record for another at the same index, so the count stays the same.
        Assert.Equal(2, rig.spawner.activeObjects.Count);
        var replacement = rig.spawner.activeObjects[1];
        // The replacement is another copy: the object just returned is not handed out again for
        // its own place. Only the angle is kept; the height is drawn anew within the ordinary
        // band.
        Assert.NotSame(behind, replacement.spawnedObject);
        Assert.Equal(300f, replacement.angleInDegrees);
        Assert.InRange(MathF.Abs(replacement.height), 0.5f, 2f);
        Assert.True(ahead.ActiveSelf);

        // The drum turns the front one past the camera too: the spawner follows the drum, it does not turn it.
        rig.turner.rotationSpeed = 50f;
        rig.turner.currentSpeedMultiplier = 1f;
        rig.host.AdvanceGameSeconds(2f);
        // The drum is stopped first, so the extra frame checks the camera against a position that
        // no longer changes.
        rig.turner.currentSpeedMultiplier = 0f;
        rig.host.Step();
        Assert.False(ahead.ActiveSelf);
        Assert.Same(pool, ahead.Transform.Parent);
        Assert.Equal(2, rig.spawner.activeObjects.Count);

        // An object destroyed by others leaves its record at the next walk.
        EngineObject.Destroy(rig.spawner.activeObjects[0].spawnedObject);
        // Destruction takes effect at the end of a frame, so a second frame is needed for the
        // spawner's walk to meet the dead object. Unlike a recycled object it gets no replacement.
        rig.host.Step(2);
        Assert.Single(rig.spawner.activeObjects);
    }

    [Fact]
    public void Placing_the_scenery_and_the_buildings_takes_no_draw_of_the_game_s_random()
    {
        using var rig = new DrumRig();
        // The recorder wraps a working generator, so a stray draw would still succeed and show up
        // in the list instead of stopping the test. It is installed after the rig is built and
        // thus sees only what the test itself causes.
        var shared = new RecordingRandomSource(new XorShiftRandomSource(5));
        GameRandom.Source = shared;
        // A template that may face either way needs a draw to settle its side, which makes it the
        // case most likely to reach for the shared source.
        var facingEither = DrumRig.Template("Stone", ObjectSideFacingCenter.Random);
        rig.spawner.SetSpawnPrefabs([rig.templates[0], facingEither]);
        rig.spawner.SetRareObjectSpawnChance(1f);
        rig.spawner.SetRareObjectPrefabs([facingEither]);
        rig.locations.SpawnLocation(DrumRig.Template("Hut", ObjectSideFacingCenter.Random));
        // The drum turns: what passes behind the camera is placed again.
        rig.turner.rotationSpeed = 50f;
        rig.turner.currentSpeedMultiplier = 1f;
        rig.host.AdvanceGameSeconds(3f);

        // These three checks show that scenery and a building really were placed; without them an
        // empty list of draws would prove nothing.
        Assert.NotEmpty(rig.spawner.activeObjects);
        Assert.NotEmpty(rig.spawner.activeRareObjects);
        Assert.Single(rig.locations.spawnedObjects);
        Assert.Empty(shared.Draws);
    }

    [Fact]
    public void A_level_change_clears_the_dressing_and_pools_its_own_templates()
    {
        using var rig = new DrumRig();
        rig.spawner.SetSpawnPrefabs(rig.templates);
        rig.spawner.SetRareObjectPrefabs([rig.templates[0]]);
        // Kept from before the change, because the records are cleared by the next dressing and
        // the old trees must be followed after that.
        var first = rig.spawner.activeObjects.Select(r => r.spawnedObject!).ToList();

        rig.spawner.SetSpawnPrefabs([rig.templates[1]]);
        rig.host.Step();
        Assert.Empty(rig.spawner.activeRareObjects);
        Assert.Equal(20, rig.spawner.activeObjects.Count);
        // A pool tag is built from the template's place in the array, not from its name: the rock
        // was Object_1 in the first level and is Object_0 here, so one tag can mean different
        // templates in different levels.
        Assert.All(rig.spawner.activeObjects, r => Assert.Equal("Object_0", r.poolTag));
        Assert.All(rig.spawner.activeObjects, r => Assert.Equal("Rock", r.spawnedObject!.Name));
        Assert.Equal(0, rig.spawner.objectPool!.IdleCount("RareObject_0"));
        Assert.Equal(0, rig.spawner.objectPool.IdleCount("Object_1"));

        // The trees are kept aside for one more change, then destroyed.
        var trees = first.Where(o => o.Name == "Tree").ToList();
        // Without at least one tree in the first dressing, the two checks on their lifetime would
        // pass on an empty list.
        Assert.NotEmpty(trees);
        rig.spawner.SetSpawnPrefabs([rig.templates[1]]);
        rig.host.Step();
        // An engine object converts to true until it is destroyed, so this asks whether the trees
        // still exist, not whether they are shown. The change above is the second since they were
        // placed, and the next one is the third.
        Assert.All(trees, o => Assert.True(o));
        rig.spawner.SetSpawnPrefabs([rig.templates[1]]);
        rig.host.Step();
        Assert.All(trees, o => Assert.False(o));
    }

    [Fact]
    public void A_level_drawing_more_of_a_template_than_the_pool_held_turns_spares_of_others_into_it_without_new_copies()
    {
        // As in the game: the sorting order is the template's.
        using var rig = new DrumRig(s => (s.poolReserve, s.useHeightBasedSorting) = (4, false));
        var (tree, rock) = (rig.templates[0], rig.templates[1]);
        // From here the rock gets values meant to differ from a plain template in sprite, colour,
        // flip, layer, fog, scale, tag and facing, so anything a turned tree keeps from its former
        // self shows up in the comparison.
        var rockSprite = rock.GetComponent<SpriteRenderer>()!;
        rockSprite.Sprite = new Sprite("Rock", 4, 4, new Vector2(0.5f, 0f));
        (rockSprite.Color, rockSprite.FlipY, rockSprite.SortingLayerName, rockSprite.SortingOrder) = (new Color(0.5f, 0.4f, 0.3f, 1f), true, "Foreground", 7);
        (rockSprite.ReceivesFog, rockSprite.FogOverride, rockSprite.BendsWithHorizon) = (false, 0.25f, false);
        rock.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        rock.Tag = "Scenery";
        rock.Layer = 3;
        rock.GetComponent<CylinderObjectFacing>()!.sideFacingCenter = ObjectSideFacingCenter.LeftSideFacesCenter;
        // Passing true includes inactive objects, so idle and hidden copies count as well. Sets
        // are compared by object identity, which is what reveals a newly made copy.
        HashSet<GameObject> Copies() => rig.drum.GetComponentsInChildren<CylinderObjectFacing>(true).Select(f => f.GameObject).ToHashSet();

        GameRandom.InitState(11);
        rig.spawner.SetSpawnPrefabs([tree, rock]);
        int trees = rig.spawner.activeObjects.Count(r => r.spawnedObject!.Name == "Tree");
        var before = Copies();
        var formerTrees = before.Where(o => o.Name == "Tree").ToHashSet();
        // The mixed level must hold both kinds, or there would be no tree to turn or no rock
        // beside it.
        Assert.InRange(trees, 1, 19);

        // Rocks alone: 20 placed and 4 idle, from the copies the mixed level held (at least 20 + 2 x 4).
        rig.spawner.SetSpawnPrefabs([rock]);
        Assert.Equal(20, rig.spawner.activeObjects.Count);
        Assert.Equal(4, rig.spawner.objectPool!.IdleCount("Object_0"));
        // The first argument is the allowed superset: every copy present now must already have
        // existed before. The 20 + 4 = 24 rocks thus come out of the earlier copies.
        Assert.Subset(before, Copies());
        var placed = rig.spawner.activeObjects.Select(r => r.spawnedObject!).ToList();
        Assert.All(placed, o => Assert.Equal("Rock", o.Name));

        // A former tree reads as a new copy of the rock would.
        var fresh = EngineObject.Instantiate(rock).GetComponent<SpriteRenderer>()!;
        // Picks the objects that were trees before and are placed as rocks now; the check after it
        // keeps the loop from passing over nothing.
        var turned = placed.Where(formerTrees.Contains).ToList();
        Assert.NotEmpty(turned);
        foreach (var o in turned)
        {
            var sprite = o.GetComponent<SpriteRenderer>()!;
            Assert.Same(rockSprite.Sprite, sprite.Sprite);
            Assert.Equal((fresh.Color, fresh.FlipX, fresh.FlipY, fresh.FlashColor, fresh.FlashAmount, fresh.SortingLayerName, fresh.SortingOrder),
                (sprite.Color, sprite.FlipX, sprite.FlipY, sprite.FlashColor, sprite.FlashAmount, sprite.SortingLayerName, sprite.SortingOrder));
            Assert.Equal((fresh.ReceivesFog, fresh.FogOverride, fresh.FogOverrideColor, fresh.BendsWithHorizon, fresh.Enabled),
                (sprite.ReceivesFog, sprite.FogOverride, sprite.FogOverrideColor, sprite.BendsWithHorizon, sprite.Enabled));
            Assert.Equal(("Scenery", 3), (o.Tag, o.Layer));
            Assert.Equal(ObjectSideFacingCenter.LeftSideFacesCenter, o.GetComponent<CylinderObjectFacing>()!.sideFacingCenter);
        }
    }

    // The first dressing makes the copies any dressing like it can take; later levels, drawing other numbers of each
    // template and of rare props, turn and take those and make none.
    [Fact]
    public void After_the_first_dressing_levels_with_other_draws_make_no_new_copies()
    {
        using var rig = new DrumRig(s => (s.poolReserve, s.useHeightBasedSorting, s.maxRareSpawnAttempts) = (4, false, 200));
        var (tree, rock) = (rig.templates[0], rig.templates[1]);
        HashSet<GameObject> Copies() => rig.drum.GetComponentsInChildren<CylinderObjectFacing>(true).Select(f => f.GameObject).ToHashSet();
        // One level's dressing in its required order: seed, ordinary templates, chance, then rare
        // templates. At 0.2 and 200 attempts about 40 pass the chance before spacing turns some
        // away, so the number of rare objects varies with the seed.
        void Dress(int seed, GameObject?[] ordinary, GameObject?[] rare)
        {
            GameRandom.InitState(seed);
            rig.spawner.SetSpawnPrefabs(ordinary);
            rig.spawner.SetRareObjectSpawnChance(0.2f);
            rig.spawner.SetRareObjectPrefabs(rare);
        }

        Dress(1, [tree, rock], [rock]);
        var first = Copies();
        // MostCopies gives the upper number for two ordinary templates and one rare one. The first
        // dressing has to make exactly that many, not just those it places, or a later level could
        // run short.
        Assert.Equal(rig.spawner.MostCopies(2, 1), first.Count);
        int[] rares = new int[8];
        // Seeds 3, 6 and 9 swap the ordinary templates, so the same tag stands for the other
        // template, and even seeds make the tree the rare one. Both force copies to change kind
        // between levels.
        for (int seed = 2; seed < 10; seed++)
        {
            Dress(seed, seed % 3 == 0 ? [rock, tree] : [tree, rock], seed % 2 == 0 ? [tree] : [rock]);
            rares[seed - 2] = rig.spawner.activeRareObjects.Count;
            Assert.Subset(first, Copies());
            Assert.Equal(20, rig.spawner.activeObjects.Count);
        }
        // The draws did differ from level to level.
        Assert.True(rares.Distinct().Count() > 2, string.Join(",", rares));
    }

    // Copies are made ahead (the pool's idle ones, the first dressing's reserve) and placed for the first time during play.
    [Fact]
    public void Placing_a_copy_made_ahead_for_the_first_time_shows_its_sprite_and_allocates_nothing()
    {
        using var rig = new DrumRig(s => s.useHeightBasedSorting = false);
        rig.UseOnly(rig.templates[0]);
        // An empty array rather than null: the spawner is told its rare templates, and there are
        // none.
        rig.spawner.SetRareObjectPrefabs(System.Array.Empty<GameObject>());
        GameRandom.InitState(11);
        // The pool's three idle copies, then one of the first dressing's reserve.
        for (int i = 0; i < 4; i++) rig.spawner.SpawnObjectAtPosition(i * 30f, 1.5f, false);

        // The counter covers this thread only. The difference is taken before any assertion,
        // because the assertions allocate too; the other allocation checks here follow the same
        // order.
        long start = GC.GetAllocatedBytesForCurrentThread();
        rig.spawner.SpawnObjectAtPosition(150f, 1.5f, false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        var placed = rig.spawner.activeObjects[4].spawnedObject!;
        Assert.True(placed.ActiveSelf);
        Assert.True(placed.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(5, rig.spawner.activeObjects.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Scenery_hidden_for_an_encounter_comes_back_when_the_clearing_moves_on_and_hiding_more_allocates_nothing()
    {
        using var rig = new DrumRig(s => (s.encounterClearHalfWidth, s.encounterClearArc) = (3f, 10f));
        GameRandom.InitState(11);
        rig.spawner.SetSpawnPrefabs(rig.templates);
        rig.spawner.SetRareObjectPrefabs([rig.templates[1]]);
        // Gives the world position of a drum angle at height 0, the middle of the lane, since the
        // encounter call takes world points.
        Vector3 At(float angle) => rig.drum.TransformPoint(rig.spawner.LocalPoint(angle, 0f));
        int Hidden() => rig.spawner.activeObjects.Count(r => !r.spawnedObject!.ActiveSelf);
        // A first clearing with the narrow arc of 10 runs the code once, so the measured call
        // below covers only the cost of hiding more.
        rig.spawner.KeepClearOfEncounter(At(100f), At(90f));

        rig.spawner.encounterClearArc = 170f;
        long start = GC.GetAllocatedBytesForCurrentThread();
        rig.spawner.KeepClearOfEncounter(At(0f), At(-10f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        int hidden = Hidden();
        Assert.InRange(hidden, 5, 20);
        // Every object is compared with the spawner's own test, in both directions: those inside
        // the clearing must be hidden and those outside must be shown. The half width counts, so a
        // wide object may be hidden although its centre lies outside.
        foreach (var r in rig.spawner.activeObjects)
            Assert.Equal(!rig.spawner.InEncounterClearing(r.angleInDegrees, r.height, CylinderObjectSpawner.HalfWidthOf(r.spawnedObject!)), r.spawnedObject!.ActiveSelf);
        Assert.Equal(0, allocated);

        // Moved on to a place where nothing stands within its arc: all are shown again.
        rig.spawner.encounterClearArc = 0.001f;
        rig.spawner.KeepClearOfEncounter(At(180f), At(170f));
        Assert.Equal(0, Hidden());
    }

    [Fact]
    public void Dressing_the_same_templates_again_shows_the_same_scenery_with_the_copies_it_had_and_allocates_nothing()
    {
        using var rig = new DrumRig(s => s.minimumSpawnDistance = 0.8f);
        // The array is made once here, so a later call of Dress allocates nothing on the test's
        // own account.
        GameObject?[] rare = [rig.templates[1]];
        rig.spawner.SetRareObjectSpawnChance(0.3f);
        void Dress()
        {
            rig.spawner.SetSpawnPrefabs(rig.templates);
            rig.spawner.SetRareObjectPrefabs(rare);
        }
        List<string> Shown() => rig.spawner.activeObjects.Concat(rig.spawner.activeRareObjects).Select(r =>
        {
            var o = r.spawnedObject!;
            var sprite = o.GetComponent<SpriteRenderer>()!;
            // The turned drum leaves its last rounding step in the placed turn.
            var q = o.Transform.LocalRotation;
            // A quaternion and its negative describe the same rotation, so the sign is settled by
            // W before the parts are printed; otherwise equal turns could read as different text.
            if (q.W < 0f) q = -q;
            return $"{r.poolTag} {o.Name} {o.ActiveSelf} {o.Transform.LocalPosition} {o.Transform.LocalScale} {q.X:F4} {q.Y:F4} {q.Z:F4} "
                + $"{sprite.Enabled} {sprite.SortingLayerName} {sprite.SortingOrder}";
        }).ToList();

        GameRandom.InitState(11);
        Dress();
        var first = Shown();
        var copies = rig.drum.GetComponentsInChildren<CylinderObjectFacing>(true).Select(f => f.GameObject).ToHashSet();
        // Play switches the sprites and lifts the near ones a layer; the drum carries some past the camera.
        rig.spawner.frustumCulling!.depthReference = rig.hero;
        // Changes what a dressing must put back: one second of turning, then a frame with the drum
        // at rest.
        void Play()
        {
            rig.turner.rotationSpeed = 50f;
            rig.turner.currentSpeedMultiplier = 1f;
            rig.host.AdvanceGameSeconds(1f);
            rig.turner.currentSpeedMultiplier = 0f;
            rig.host.Step();
        }
        Play();
        // Makes sure play really moved a sprite to another layer. Otherwise the equality after the
        // next dressing would not show that the layer is reset.
        Assert.Contains(copies, c => c.GetComponent<SpriteRenderer>()!.SortingLayerName == "Foreground");
        GameRandom.InitState(11);
        Dress();
        Assert.Equal(first, Shown());
        Play();

        // Warm now: the pool's own lists are made.

        GameRandom.InitState(11);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Dress();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(first, Shown());
        // Equal looks could also come from new copies, so this ties every shown object to the set
        // gathered after the first dressing.
        Assert.All(rig.spawner.activeObjects.Concat(rig.spawner.activeRareObjects), r => Assert.Contains(r.spawnedObject!, copies));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Placing_stops_after_ten_draws_per_object_on_a_crowded_drum_and_none_are_placed_for_a_zero_cap()
    {
        // A spacing of 100 is more than the drum offers between any two places, so after the first
        // object each attempt fails and the limit on attempts is what ends the placing.
        using var rig = new DrumRig(s => s.minimumSpawnDistance = 100f);
        var recorder = new RecordingRandomSource(new XorShiftRandomSource(3));
        GameRandom.Scenery = recorder;
        // With a cap of 20 objects and ten attempts each there are 200 attempts, and at two
        // numbers apiece they take 400. The success of the first does not cut the rest short.
        rig.spawner.SetSpawnPrefabs(rig.templates);
        Assert.Single(rig.spawner.activeObjects);
        // 200 angle and height draws, the placed object's template and scale, and its facing.
        Assert.InRange(recorder.Draws.Count, 400, 406);

        rig.spawner.maxActiveObjects = 0;
        rig.spawner.SetSpawnPrefabs(rig.templates);
        Assert.Empty(rig.spawner.activeObjects);
    }

    [Fact]
    public void The_ground_look_of_a_type_is_the_only_one_shown_and_a_type_past_the_looks_hides_them_all()
    {
        using var host = new Brakmoor.Platform.Hosting.HeadlessHost();
        var s = Bands();
        // Seven looks take the indexes 0 to 6, and a type's number is its index: Highway shows
        // number 3. Type 7 is the first without a look, yet it is still stored as the current
        // type.
        var looks = Enumerable.Range(0, 7).Select(i => new GameObject("Look" + i)).ToArray();
        s.groundObjects = looks;
        s.SetGroundType(GroundType.Highway);
        Assert.Equal([false, false, false, true, false, false, false], looks.Select(l => l.ActiveSelf));
        Assert.Equal(GroundType.Highway, s.GetCurrentGroundType());
        s.SetGroundType((GroundType)7);
        Assert.All(looks, l => Assert.False(l.ActiveSelf));
        Assert.Equal((GroundType)7, s.GetCurrentGroundType());
    }

    // The clearing around a building takes scenery off the drum; the copies it took serve the next dressing, so the
    // copies it took are not made again, and the recycling's choices (which look at idle copies) do not move.
    [Fact]
    public void A_removed_object_goes_at_the_frames_end_and_serves_the_next_dressing_without_being_idle_or_copied_again()
    {
        using var rig = new DrumRig(s => s.useHeightBasedSorting = false);
        var pool = rig.spawner.objectPool!;
        HashSet<GameObject> Copies() => rig.drum.GetComponentsInChildren<CylinderObjectFacing>(true).Select(f => f.GameObject).ToHashSet();
        List<string> Shown() => rig.spawner.activeObjects.Select(r =>
        {
            var o = r.spawnedObject!;
            var sprite = o.GetComponent<SpriteRenderer>()!;
            var q = o.Transform.LocalRotation;
            if (q.W < 0f) q = -q;
            return $"{r.poolTag} {o.Name} {o.ActiveSelf} {o.Transform.Parent?.Name} {o.Transform.LocalPosition} {o.Transform.LocalScale} {q.X:F4} {q.Y:F4} {q.Z:F4} "
                + $"{sprite.Enabled} {sprite.SortingLayerName} {sprite.SortingOrder} {o.Tag} {o.Layer}";
        }).ToList();
        // The list is made once with room for five and then reused, so Clear does not grow it
        // inside the measured part.
        var taken = new List<GameObject>(5);
        void Clear(int count)
        {
            taken.Clear();
            // The objects are gathered first and removed afterwards, because each removal shortens
            // activeObjects and would shift the indexes still to be read.
            for (int i = 0; i < count; i++) taken.Add(rig.spawner.activeObjects[i].spawnedObject!);
            foreach (var o in taken) rig.spawner.RemoveSpawnedObject(o);
        }
        void Dress()
        {
            GameRandom.InitState(11);
            rig.spawner.SetSpawnPrefabs(rig.templates);
        }

        Dress();
        var first = Shown();
        var before = Copies();
        // Idle counts are noted before the clearing so that the check after it can show that
        // removed copies are kept apart from the idle ones.
        int idleTrees = pool.IdleCount("Object_0"), idleRocks = pool.IdleCount("Object_1");
        Clear(5);
        Assert.Equal(15, rig.spawner.activeObjects.Count);
        Assert.All(taken, o => Assert.False(rig.spawner.IsSpawnedByCylinder(o)));
        // Drawn to the end of the frame, as a destroyed object is.
        Assert.All(taken, o => Assert.True(o.ActiveSelf));
        rig.host.Step();
        // Two conditions: the object still exists, and it is hidden. A destroyed object would fail
        // the first.
        Assert.All(taken, o => Assert.True(o && !o.ActiveSelf, $"{o.Name} is kept hidden"));
        Assert.Equal((idleTrees, idleRocks), (pool.IdleCount("Object_0"), pool.IdleCount("Object_1")));
        Assert.False(rig.spawner.IsSpawnedByCylinder(null));

        // The same dressing again shows the same, from the copies there were: none is made, none is lost.
        Dress();
        Assert.Equal(first, Shown());
        // Set equality, not a subset: a missing copy fails as well as an extra one.
        Assert.Equal(before, Copies());

        // Once warm, a clearing and the next dressing allocate nothing.
        Clear(5);
        // The frame must end before the next dressing, since that is when removed objects are
        // hidden and put by for reuse.
        rig.host.Step();
        Dress();
        long start = GC.GetAllocatedBytesForCurrentThread();
        Clear(5);
        rig.host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        // Seeding is left out of the measured spans; the sum covers the clearing, its frame and
        // the dressing.
        GameRandom.InitState(11);
        start = GC.GetAllocatedBytesForCurrentThread();
        rig.spawner.SetSpawnPrefabs(rig.templates);
        allocated += GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(first, Shown());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_removed_object_of_a_spawner_without_pooling_is_destroyed()
    {
        // The same removal call takes the other path here: with no pool to keep the copy, it is
        // gone after the frame and nothing is placed in its stead, leaving 19 of 20.
        using var rig = new DrumRig(s => s.useObjectPooling = false);
        rig.spawner.SetSpawnPrefabs(rig.templates);
        var obj = rig.spawner.activeObjects[3].spawnedObject!;
        rig.spawner.RemoveSpawnedObject(obj);
        rig.host.Step();
        Assert.False(obj);
        Assert.Equal(19, rig.spawner.activeObjects.Count);
    }
}
