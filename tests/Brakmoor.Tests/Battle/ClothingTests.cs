/*
 * Checks how rigs are dressed, how they lose clothing and how they get it back. Equipping an item
 * makes ClothingManager draw its sprite and PlayerHandsManager switch the palm objects, while a
 * confirmed hit or a broken part makes ItemsLossManager throw pieces off until ResetClothing.
 * Opponent tests go through DressedFoes, which brings its own battle scene and host; several
 * others share the class's lazily made host. Loss tests set up the fight first, then set the drop
 * chances, then cause the hit, so that luck does not decide the outcome.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Physics;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Battle;

/// <summary>The rigs' clothing: knocked off the opponent now fighting and put back, the hero dressed after each equip, and his palms.</summary>
public sealed class ClothingTests : IDisposable
{
    /// <summary>
    /// Stays null in a test that does not touch the host property, and Dispose allows for that.
    /// </summary>
    private HeadlessHost? madeHost;

    // Made on first use: the dressed-foe tests run on their battle scene's own host instead.
    private HeadlessHost host => madeHost ??= WithClothes(new HeadlessHost());

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host lives for one case
    /// and is taken down here.
    /// </summary>
    public void Dispose() => madeHost?.Dispose();

    /// <summary>Registers the clothing sprites with the host's art; they go with it.</summary>
    private static HeadlessHost WithClothes(HeadlessHost made)
    {
        // These names must match the dressedSprite values of the items below, as the tests compare
        // sprites by name.
        foreach (var name in new[] { "Test/Helm", "Test/Sword", "Test/Satchel" })
            SpriteLibrary.Register(new Sprite(name, 8, 8, new Vector2(0.5f, 0.5f)));
        return made;
    }

    private static readonly Item Helm = new() { uniqueID = "helm", equipmentSlot = EquipmentSlot.Helm, dressedSprite = "Test/Helm" };
    private static readonly Item Sword = new() { uniqueID = "sword", equipmentSlot = EquipmentSlot.Weapon, weaponType = WeaponType.Melee, dressedSprite = "Test/Sword" };
    /// <summary>
    /// Has the same sprite as the sword, so the filter test tells the two apart by the item object
    /// and not by the art.
    /// </summary>
    private static readonly Item Bow = new() { uniqueID = "bow", equipmentSlot = EquipmentSlot.Weapon, weaponType = WeaponType.Ranged, dressedSprite = "Test/Sword" };
    private static readonly Item Satchel = new() { uniqueID = "satchel", equipmentSlot = EquipmentSlot.Medical, dressedSprite = "Test/Satchel" };

    private static ItemEntity Entity(Item template) => new(template, 1, ItemBalanceTable.CreateDefault());

    /// <summary>A dressed opponent in the battle scene: its shown skin wears a helm that a head hit may knock off.</summary>
    private sealed class DressedFoes
    {
        public readonly BattleScene scene;
        /// <summary>
        /// Maps each foe to its skin. The build callback fills it, and the tests use it to reach a
        /// skin without searching the scene.
        /// </summary>
        public readonly Dictionary<GameObject, GameObject> skins = new();

        public DressedFoes()
        {
            // The callback works on the scene handed to it, because the scene field gets its value
            // when the constructor returns.
            scene = new BattleScene(extra: s =>
            {
                WithClothes(s.host);
                foreach (var foe in new[] { s.enemy, s.boss })
                {
                    var skin = HeroPlaceholderBuilder.BuildRig("Skin", part => "Body/" + part);
                    skin.Transform.SetParent(foe.Transform, false);
                    foe.AddComponent<Enemy>().enemiesSkins = [skin];
                    // Dress receives the foe, not the skin, so the skin is hung below the foe and
                    // listed on its Enemy first.
                    BodyDamageSceneBuilder.Dress(foe, null, null, [Helm, Sword], dressed: true);
                    skins[foe] = skin;
                }
            });
        }

        /// <summary>
        /// Finds the helm by its path, which works while it hangs on the head. A test must fetch it
        /// before the hit, since a knocked-off helm has no parent.
        /// </summary>
        public Transform HelmOf(GameObject foe) => skins[foe].Transform.Find("Body/Head/HelmWear")!;

        /// <summary>Sets up the boss fight and hands back the boss's rig with its loss and damage managers.</summary>
        public (GameObject skin, ItemsLossManager loss, BodyDamageManager body) PrepareBoss()
        {
            scene.Prepare(SublevelEventType.Boss);
            var skin = skins[scene.boss];
            return (skin, skin.GetComponent<ItemsLossManager>()!, skin.GetComponent<BodyDamageManager>()!);
        }
    }

    [Fact]
    public void A_card_hit_knocks_clothing_only_off_the_opponent_now_fighting_and_the_next_set_up_puts_it_back()
    {
        var foes = new DressedFoes();
        using var _ = foes.scene;
        var s = foes.scene;
        // An earlier opponent is left standing, dressed, beside the current one.
        s.Prepare(SublevelEventType.Enemy);
        // The boss is now the current opponent, and the enemy's helm serves as the control that
        // has to stay on.
        s.Prepare(SublevelEventType.Boss);
        s.battle.StartBattle(s.sublevel, false);
        var bossHelm = foes.HelmOf(s.boss);
        var staleHelm = foes.HelmOf(s.enemy);
        var head = bossHelm.Parent!;
        var pose = bossHelm.LocalPosition;
        Assert.Equal("Test/Helm", bossHelm.GetComponent<SpriteRenderer>()!.Sprite?.Name);
        // The search includes inactive objects, and the earlier enemy's links get the full chance
        // too. Its helm staying on therefore shows that it ignored the hit, not that its roll
        // failed.
        foreach (var loss in s.host.Scene.FindObjectsOfType<ItemsLossManager>(true))
            foreach (var link in loss.links) link.dropChance = 100f;

        KnockOffOneHelm();

        Assert.Null(bossHelm.Parent);
        // Once loose, the piece is a scene root with a moving body, no longer kinematic. The
        // scripted direction makes the signs of its velocity predictable.
        var bone = bossHelm.GetComponent<Rigidbody2D>()!;
        Assert.False(bone.IsKinematic);
        Assert.True(bone.Velocity.Y > 0f && bone.Velocity.X > 0f, "the helm flies up and to a side");
        Assert.NotNull(staleHelm.Parent);
        // Half a second of flight carries the helm away from its place, so the reset has a changed
        // pose and a real velocity to undo.
        s.host.AdvanceGameSeconds(0.5f);

        // What the next set-up's reset does (EnemyStats.ResetEnemy).
        foes.skins[s.boss].GetComponent<ItemsLossManager>()!.ResetClothing();
        Assert.Same(head, bossHelm.Parent);
        Assert.Equal(pose, bossHelm.LocalPosition);
        Assert.True(bone.IsKinematic);
        Assert.Equal(Vector2.Zero, bone.Velocity);
    }

    [Fact]
    public void An_opponent_shown_again_listens_again_without_allocating_and_a_hit_still_knocks_its_piece_off_once()
    {
        var foes = new DressedFoes();
        using var _ = foes.scene;
        var s = foes.scene;
        var (skin, loss, _) = foes.PrepareBoss();
        s.battle.StartBattle(s.sublevel, false);
        s.host.Step();
        // A frame after each showing, as in play: the engine's systems drop the slots of what was hidden.
        void Cycle()
        {
            skin.SetActive(false);
            skin.SetActive(true);
            s.host.Step();
        }
        // One round before measuring takes the one-time costs, so the ten measured rounds show the
        // steady cost of hiding and showing.
        Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var helm = foes.HelmOf(s.boss);
        // Raised after the measurement, so that the one hit that follows is certain to take the
        // helm and proves that the rig still listens.
        foreach (var link in loss.links) link.dropChance = 100f;
        // A listener left over from an earlier showing would roll again.
        KnockOffOneHelm();
        Assert.Null(helm.Parent);
    }

    /// <summary>A confirmed head hit, with exactly one drop roll and one flight scripted and all of them spent.</summary>
    private static void KnockOffOneHelm()
    {
        // The two scopes keep the roll that decides apart from the draws that merely shape the
        // flight, so each can be scripted and checked by itself.
        using var rng = new ScriptedRandomScope();
        using var looks = new ScriptedRandomScope(looks: true);
        // The drop roll; then, drawn apart as they only show, the direction (x, y), the push and the spin, for the one helm that goes.
        rng.Script.Values(0.5f);
        looks.Script.Values(0.75f, 1f, 0.5f, 1f);
        RaiseConfirmedHit(BodyPartType.Head);
        // A value left over means that the roll or the flight did not take place, for example
        // because no rig answered the hit.
        Assert.True(rng.AllSpent && looks.AllSpent);
    }

    /// <summary>
    /// The event is static, so whichever rig is subscribed hears it. That lets a test see whether
    /// the wrong opponent answers.
    /// </summary>
    private static void RaiseConfirmedHit(BodyPartType part)
    {
        // The battle raises it after a card hit lands; the hero's own rig and any other opponent must not answer.
        BattleController.playerConfirmedHit.Raise(part, "Test");
    }

    [Fact]
    public void A_broken_part_may_knock_its_piece_off_a_link_of_no_chance_never_does_and_a_piece_already_off_stays_off()
    {
        var foes = new DressedFoes();
        using var _ = foes.scene;
        var s = foes.scene;
        var (skin, loss, body) = foes.PrepareBoss();
        var weapon = skin.Transform.Find("Body/RightArm/WeaponWear")!;
        var bracer = skin.Transform.Find("Body/RightArm/BracerWear")!;
        // Gives the weapon the full chance and the other links none. The bracer sits on the same
        // arm, so the one break must take the weapon and leave the bracer.
        foreach (var link in loss.links) link.dropChance = link.clothingRigidbody!.Transform == weapon ? 100f : 0f;
        using var rng = new ScriptedRandomScope();

        // 1000 damage is meant to break the arm in one blow, and the loss manager answers the
        // break without a confirmed hit being raised.
        body.DamageBodyPart(BodyDamageManager.BodyPart.RightArm, 1000f, false);

        Assert.Null(weapon.Parent);
        Assert.NotNull(bracer.Parent);
        Assert.True(loss.IsKnockedOff(weapon.GetComponent<Rigidbody2D>()!));
        // The link is looked up by its transform, because the loose weapon can no longer be found
        // by path. Knocking it off again must not add a second entry.
        loss.TestKnockOff(loss.links.FindIndex(l => l.clothingRigidbody!.Transform == weapon));
        Assert.Equal(1, loss.Entries.Count(e => e.rb.Transform == weapon));
    }

    [Fact]
    public void A_knocked_off_piece_and_a_broken_limb_stop_and_hide_once_fallen_and_show_again_at_the_next_set_up()
    {
        var foes = new DressedFoes();
        using var _ = foes.scene;
        var s = foes.scene;
        var (skin, loss, body) = foes.PrepareBoss();
        var helm = foes.HelmOf(s.boss);
        var head = helm.Parent!;
        var pose = helm.LocalPosition;
        // Both Single calls demand exactly one: one left arm part, and one rigidbody on it.
        // Anything else fails here, before the fights begin.
        var arm = body.bodyParts.Single(p => p!.bodyPart == BodyDamageManager.BodyPart.LeftArm)!.rigidbodies.Single()!;
        var armPose = arm.Transform.LocalPosition;
        // With no chance on any link, breaking the arm takes no bracer or shoulder piece along,
        // which would upset the count of scene roots.
        foreach (var link in loss.links) link.dropChance = 0f;
        // The baseline for leftovers: each fight must bring the number of roots back to this.
        int roots = s.host.Scene.Roots.Count;

        // Fight after fight: each time the helm flies and the arm breaks, and nothing is left behind.
        for (int fight = 0; fight < 3; fight++)
        {
            loss.TestKnockOff(loss.links.FindIndex(l => l.clothingRigidbody!.Transform == helm));
            body.DamageBodyPart(BodyDamageManager.BodyPart.LeftArm, 1000f, false);
            Assert.Null(helm.Parent);
            Assert.False(arm.IsKinematic);
            // The helm adds one root. The arm does not: it breaks loose as a body but keeps its
            // place in the rig, so the count is one higher and not two.
            Assert.Equal(roots + 1, s.host.Scene.Roots.Count);

            s.host.AdvanceGameSeconds(FallingPiece.Lifetime + 0.5f);
            // Once its time is up the helm is already back under the head, but hidden, so nothing
            // is left among the scene roots between fights.
            Assert.Same(head, helm.Parent);
            Assert.False(helm.GameObject.ActiveSelf);
            Assert.False(arm.GameObject.ActiveSelf);
            foreach (var bone in new[] { helm.GetComponent<Rigidbody2D>()!, arm })
            {
                Assert.True(bone.IsKinematic);
                Assert.Equal(Vector2.Zero, bone.Velocity);
            }
            Assert.True(loss.IsKnockedOff(helm.GetComponent<Rigidbody2D>()!), "a hidden piece is still off until the set-up");
            Assert.Equal(roots, s.host.Scene.Roots.Count);

            // What the next set-up does (EnemyStats.ResetEnemy).
            loss.ResetClothing();
            body.RestoreAllBodyParts();
            Assert.True(helm.GameObject.ActiveSelf && arm.GameObject.ActiveSelf);
            // Compared with the pose from before the first fight, so a small shift in one reset
            // would show up in this round or add up over the three.
            Assert.Equal(pose, helm.LocalPosition);
            Assert.Equal(armPose, arm.Transform.LocalPosition);
            Assert.False(loss.IsKnockedOff(helm.GetComponent<Rigidbody2D>()!));
        }
    }

    [Fact]
    public void The_bone_of_a_slot_is_the_body_fewest_steps_above_its_renderers_and_a_slot_without_one_is_ignored()
    {
        GameObject rig = null!;
        host.Build(() =>
        {
            rig = new GameObject("Rig");
            var arm = Child(rig.Transform, "Arm");
            arm.AddComponent<Rigidbody2D>();
            var sleeve = Child(arm.Transform, "Sleeve");
            // Glove is two steps below Arm and Sleeve one, so both renderers lead to Arm's body.
            // Strap is one step below Pauldron, which gets its own body, and Bare has none above
            // it.
            var far = Child(Child(arm.Transform, "Wrist").Transform, "Glove");
            var near = Child(rig.Transform, "Pauldron");
            var nearBody = Child(near.Transform, "Strap");
            near.AddComponent<Rigidbody2D>();
            var clothing = rig.AddComponent<ClothingManager>();
            clothing.handWear.renderers = [far.AddComponent<SpriteRenderer>(), sleeve.AddComponent<SpriteRenderer>()];
            clothing.shoulderWear.renderers = [nearBody.AddComponent<SpriteRenderer>()];
            clothing.neckWear.renderers = [Child(rig.Transform, "Bare").AddComponent<SpriteRenderer>()];
            var loss = rig.AddComponent<ItemsLossManager>();
            // Four links give two entries: Bracer leads to Arm, Shoulder to Pauldron, Necklace to
            // no body and so to no entry, and the last link to Arm again.
            loss.links.Add(new() { bodyPart = BodyPartType.LeftArm, clothingSlot = EquipmentSlot.Bracer });
            loss.links.Add(new() { bodyPart = BodyPartType.LeftArm, clothingSlot = EquipmentSlot.Shoulder });
            loss.links.Add(new() { bodyPart = BodyPartType.Chest, clothingSlot = EquipmentSlot.Necklace });
            loss.links.Add(new() { bodyPart = BodyPartType.Head, clothingSlot = EquipmentSlot.Bracer }); // the same bone again: one entry
        });
        host.Step();

        var entries = rig.GetComponent<ItemsLossManager>()!.Entries;
        // The order is checked as well: the entries follow the order of the links.
        Assert.Equal(["Arm", "Pauldron"], entries.Select(e => e.rb.Name));
    }

    [Fact]
    public void A_clothing_loss_made_at_build_lists_its_pieces_at_its_first_set_up_without_allocating()
    {
        ItemsLossManager Rig()
        {
            ItemsLossManager loss = null!;
            host.Build(() =>
            {
                var rig = HeroPlaceholderBuilder.BuildRig("Skin", part => "Body/" + part);
                // Switched off before the clothing components are added, so they do not wake
                // during the build and the set-up below is their first.
                rig.SetActive(false);
                var clothing = BodyRigBuilder.AddClothing(rig, isPlayer: false, [Helm, Sword]);
                loss = BodyRigBuilder.AddClothingLoss(rig, clothing, null, null);
            });
            host.Step();
            return loss;
        }
        // A first rig takes the costs shared by every rig. The measurement then uses a second,
        // fresh one, because a repeated set-up of the same rig would not be a first.
        Rig().InitializeForBattle();
        var loss = Rig();

        long before = GC.GetAllocatedBytesForCurrentThread();
        loss.InitializeForBattle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(loss.links.Count, loss.Entries.Count);
        // The pieces must be at rest and carry their FallingPiece already, so it need not be added
        // later, during a fight.
        Assert.All(loss.Entries, e => Assert.True(e.rb.IsKinematic && e.rb.GetComponent<FallingPiece>() is { IsFalling: false }));
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>The hero's rig dressed from his equipped set, with his palms.</summary>
    private (Equipment worn, ClothingManager clothing, PlayerHandsManager hands, GameObject hero) Hero()
    {
        GameObject hero = null!;
        Equipment worn = null!;
        ClothingManager clothing = null!;
        PlayerHandsManager hands = null!;
        host.Build(() =>
        {
            hero = HeroPlaceholderBuilder.BuildRig("Player", part => "Body/" + part);
            hero.AddComponent<FixedStats>();
            worn = hero.AddComponent<Equipment>();
            clothing = BodyRigBuilder.AddClothing(hero, isPlayer: true);
            hands = BodyRigBuilder.AddHands(hero);
        });
        // Lets the clothing and the hands start and follow the equipment before a test puts
        // anything on.
        host.Step();
        return (worn, clothing, hands, hero);
    }

    [Fact]
    public void The_hero_wears_what_he_equips_on_every_renderer_of_its_slot_and_nothing_once_it_is_taken_off()
    {
        var (worn, clothing, _, hero) = Hero();
        var helm = hero.Transform.Find("Body/Head/HelmWear")!.GetComponent<SpriteRenderer>()!;
        Assert.Null(helm.Sprite);

        worn.EquipItem(Entity(Helm));
        Assert.Equal("Test/Helm", helm.Sprite?.Name);
        worn.UnequipItem(EquipmentSlot.Helm);
        Assert.Null(helm.Sprite);

        // A rig out of sight catches up when it is shown again, all slots at once.
        hero.SetActive(false);
        worn.EquipItem(Entity(Helm));
        worn.EquipItem(Entity(Sword));
        // The set already holds both items, but the hidden rig has not been redrawn; that happens
        // at the showing below.
        Assert.Null(helm.Sprite);
        hero.SetActive(true);
        Assert.Equal("Test/Helm", helm.Sprite?.Name);
        Assert.Equal("Test/Sword", clothing.GetClothingSlotForEquipmentSlot(EquipmentSlot.Weapon)!.renderers[0]!.Sprite?.Name);
        // None is no clothing slot, so the lookup answers null instead of throwing.
        Assert.Null(clothing.GetClothingSlotForEquipmentSlot(EquipmentSlot.None));
    }

    /// <summary>Every one of the eight slots dresses its own pieces, and only those.</summary>
    [Theory]
    [InlineData(EquipmentSlot.Helm, "Body/Head/HelmWear")]
    [InlineData(EquipmentSlot.Armor, "Body/Chest/ArmorWear")]
    [InlineData(EquipmentSlot.Necklace, "Body/Chest/NecklaceWear")]
    [InlineData(EquipmentSlot.Medical, "Body/Stomach/MedicalWear")]
    [InlineData(EquipmentSlot.Boots, "Body/LeftLeg/BootsWear", "Body/RightLeg/BootsWear")]
    [InlineData(EquipmentSlot.Bracer, "Body/LeftArm/BracerWear", "Body/RightArm/BracerWear")]
    [InlineData(EquipmentSlot.Shoulder, "Body/LeftArm/ShoulderWear", "Body/RightArm/ShoulderWear")]
    [InlineData(EquipmentSlot.Weapon, "Body/RightArm/WeaponWear")]
    public void Each_slot_dresses_its_own_pieces_and_no_other_slot_s(EquipmentSlot slot, params string[] pieces)
    {
        var (worn, clothing, _, hero) = Hero();
        var everyPiece = hero.GetComponentsInChildren<SpriteRenderer>(true).Where(r => r.GameObject.Name.EndsWith("Wear", StringComparison.Ordinal)).ToList();
        // One piece each for helm, armor, necklace, medical and weapon, and two each for boots,
        // bracer and shoulder: 5 + 6 = 11. A new piece on the rig changes this number.
        Assert.Equal(11, everyPiece.Count);

        // The helm's sprite serves for whatever slot is tested, since what counts is which
        // renderers have a sprite at all.
        worn.EquipItem(Entity(new Item { uniqueID = slot.ToString(), equipmentSlot = slot, dressedSprite = "Test/Helm" }));

        var dressed = everyPiece.Where(r => r.Sprite is not null).Select(r => PathUnder(hero.Transform, r.Transform)).Order(StringComparer.Ordinal);
        // Both lists are sorted the same way, so the order of pieces in the rig does not matter,
        // but a missing or an extra one does.
        Assert.Equal(pieces.Order(StringComparer.Ordinal), dressed);
        Assert.Equal(pieces.Length, clothing.GetClothingSlotForEquipmentSlot(slot)!.renderers.Length);
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, without the root's own: the helm
    /// piece gives "Body/Head/HelmWear".
    /// </summary>
    private static string PathUnder(Transform root, Transform t) => t.Parent is null || t.Parent == root ? t.GameObject.Name : PathUnder(root, t.Parent) + "/" + t.GameObject.Name;

    [Fact]
    public void Applying_the_worn_sprite_again_touches_nothing_and_an_empty_slot_shows_its_bare_skin()
    {
        var (worn, clothing, _, _) = Hero();
        var slot = clothing.headWear;
        var bare = new GameObject("BareHead");
        slot.toggleOnNull = bare;
        worn.EquipItem(Entity(Helm));
        Assert.False(bare.ActiveSelf);
        // The slot is put in a wrong state by hand, with the helm still recorded as worn. If
        // applying the same helm again wrote anything, the sprite would return or the bare head
        // would vanish.
        slot.renderers[0]!.Sprite = null;
        bare.SetActive(true);

        slot.ApplyItem(Helm);
        Assert.Null(slot.renderers[0]!.Sprite);
        Assert.True(bare.ActiveSelf);
        // Unlike ApplyItem, this call does not stop at an unchanged item: it hides the bare head
        // again because a helm is worn.
        clothing.ReassertBareSkin();
        Assert.False(bare.ActiveSelf);
        worn.UnequipItem(EquipmentSlot.Helm);
        Assert.True(bare.ActiveSelf);
    }

    [Fact]
    public void A_filter_of_melee_weapons_never_draws_a_bow_and_a_slot_whose_items_are_all_excluded_draws_nothing()
    {
        var (_, clothing, _, _) = Hero();
        // The null entry is there on purpose: an empty place in the list must be passed over,
        // neither returned nor tripped on.
        clothing.rightHandItem.items = [Bow, Sword, null];
        var melee = new ItemFilter { allowedWeaponTypes = [WeaponType.Melee] };
        // Repeated because one draw could hit the sword by luck. If the bow were let through with
        // an even chance, twenty swords in a row would come about once in a million.
        for (int i = 0; i < 20; i++) Assert.Same(Sword, clothing.GetItemForSlotByFilter(EquipmentSlot.Weapon, melee));
        clothing.rightHandItem.items = [Bow];
        Assert.Null(clothing.GetItemForSlotByFilter(EquipmentSlot.Weapon, melee));
        Assert.Null(clothing.GetItemForSlotByFilter(EquipmentSlot.None, melee));
    }

    [Fact]
    public void The_palms_hold_the_medical_item_and_the_weapon_and_are_set_again_on_each_level_start()
    {
        var (worn, _, hands, _) = Hero();
        // The four flags are left holding, left empty, right holding, right empty. With nothing
        // worn, both empty palms show.
        Assert.Equal((false, true, false, true), Palms(hands));

        worn.EquipItem(Entity(Satchel));
        // The medical item fills the left palm and leaves the right one alone; the sword below
        // does the reverse.
        Assert.Equal((true, false, false, true), Palms(hands));
        worn.EquipItem(Entity(Sword));
        Assert.Equal((true, false, true, false), Palms(hands));

        // A revive puts the rig's flags back as they were taken; the level start sets the palms again.
        hands.rightPalmParts[0]!.SetActive(false);
        hands.rightPalmEmpty!.SetActive(true);
        // The worn set has not changed since the flags were upset, so no equip event could have
        // mended them: the level start must.
        LevelBus.RaiseLevelStart();
        Assert.Equal((true, false, true, false), Palms(hands));
    }

    // The menu's dressed hero first starts when its page first shows, in play: by then the set has many followers.
    [Fact]
    public void A_hero_rig_first_started_in_play_follows_the_set_without_allocating()
    {
        Equipment worn = null!;
        ClothingManager clothing = null!;
        PlayerHandsManager hands = null!;
        host.Build(() =>
        {
            var hero = new GameObject("Player");
            hero.AddComponent<FixedStats>();
            worn = hero.AddComponent<Equipment>();
            // Both rigs follow the same equipment. The first starts with the host's step, while
            // the second is hidden within the build and stays unstarted until the measurement.
            Rig("First", worn);
            (clothing, hands) = Rig("Second", worn);
            clothing.GameObject.SetActive(false);
        });
        // Followers enough that one more would outgrow a list of the usual room.
        Action<ItemEntity, EquipmentSlot> follower = static (_, _) => { };
        for (int i = 0; i < 9; i++)
        {
            worn.OnItemEquipped += follower;
            worn.OnItemUnequipped += follower;
        }
        // The first rig's start warms what every rig's start shares.
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured stretch holds the second rig's first showing and start. Its result is kept
        // in a local and asserted later, after checks that may allocate themselves.
        clothing.GameObject.SetActive(true);
        host.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the rig started without allocating does follow the set, both in its clothing
        // and in its palms.
        worn.EquipItem(Entity(Sword));
        Assert.Equal("Test/Sword", clothing.GetClothingSlotForEquipmentSlot(EquipmentSlot.Weapon)!.renderers[0]!.Sprite?.Name);
        Assert.Equal((false, true, true, false), Palms(hands));
        worn.UnequipItem(EquipmentSlot.Weapon);
        Assert.Null(clothing.GetClothingSlotForEquipmentSlot(EquipmentSlot.Weapon)!.renderers[0]!.Sprite);
        Assert.Equal((false, true, false, true), Palms(hands));
        Assert.Equal(0, made);

        // Gone, its palms no longer follow the set.
        EngineObject.Destroy(clothing.GameObject);
        host.Step();
        worn.EquipItem(Entity(Sword));
        // The flags are still those left by the unequip above. A listener that outlived the rig
        // would have switched the right palm to holding.
        Assert.Equal((false, true, false, true), Palms(hands));
    }

    /// <summary>
    /// Builds a hero rig that does not sit on the equipment's object, so the set is handed to the
    /// clothing and the hands directly, and the palms are plain child objects.
    /// </summary>
    private static (ClothingManager, PlayerHandsManager) Rig(string name, Equipment worn)
    {
        var rig = HeroPlaceholderBuilder.BuildRig(name, part => "Body/" + part);
        var clothing = BodyRigBuilder.AddClothing(rig, isPlayer: true);
        clothing.playerEquipment = worn;
        var hands = rig.AddComponent<PlayerHandsManager>();
        hands.playerEquipment = worn;
        hands.leftPalmParts = [Child(rig.Transform, "Left Holding")];
        hands.leftPalmEmpty = Child(rig.Transform, "Left Empty");
        hands.rightPalmParts = [Child(rig.Transform, "Right Holding")];
        hands.rightPalmEmpty = Child(rig.Transform, "Right Empty");
        return (clothing, hands);
    }

    /// <summary>
    /// Reads the flags in the order left holding, left empty, right holding, right empty. It looks
    /// at the first part of each palm, so it needs both part lists to be filled.
    /// </summary>
    private static (bool, bool, bool, bool) Palms(PlayerHandsManager h) =>
        (h.leftPalmParts[0]!.ActiveSelf, h.leftPalmEmpty!.ActiveSelf, h.rightPalmParts[0]!.ActiveSelf, h.rightPalmEmpty!.ActiveSelf);
}
