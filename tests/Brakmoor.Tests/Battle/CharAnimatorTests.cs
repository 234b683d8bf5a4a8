/*
 * Drives humanoid rigs on a headless host and checks the animator state reached after attacks,
 * hits, death, revive and reset, and how often a rig and its sounds answer one blow. The first
 * test runs a whole battle scene; many of the others build a Duel, two fighters with rigs sharing
 * one host. A call such as TakeDamage sets triggers or flags at once, while the state normally
 * changes in the next host step, so a Step or AdvanceGameSeconds tends to stand between cause and
 * assertion. One-shot sounds are counted on the audio source, usually without a step.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Battle;

/// <summary>The character animator driver on the shipped humanoid clips: attacks by weapon, hit reactions, the hit frame, revive.</summary>
public class CharAnimatorTests
{
    /// <summary>The hit frame of the melee attack clip, as authored.</summary>
    private static float MeleeHitFrame() => Rigs.Humanoid().FindState("AttackMelee")!.Clip!.Events[0].Time;

    /// <summary>
    /// Runs the same battle with and without rigs and times each side's landing from that side's
    /// first attack, so the clip's event and the fallback are measured in the same way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_animated_attack_lands_at_its_hit_frame_and_an_unanimated_one_after_the_one_second_fallback(bool animated)
    {
        using var scene = new BattleScene(heroDamage: 10f, foeDamage: 10f, extra: s =>
        {
            // Leaving here keeps both fighters without a rig, and the landings then come from the
            // one second fallback.
            if (!animated) return;
            foreach (var (fighter, side) in new[] { (s.hero, AttackerType.Player), (s.enemy, AttackerType.Enemy) })
            {
                var rig = Rigs.Build(fighter, isPlayer: side == AttackerType.Player);
                // Each rig gets an OnHit marked with its own side and tied to this battle, so the
                // landings can be told apart by side.
                var onHit = rig.GameObject.AddComponent<OnHit>();
                onHit.attackerType = side;
                onHit.battleController = s.battle;
            }
        });
        scene.Prepare(Brakmoor.Core.SublevelEventType.Enemy);
        scene.battle.StartBattle(scene.sublevel, false);
        // Stops at the second landing or after ten seconds. If fewer than two came, the indexing
        // below throws and the test still fails.
        scene.host.RunUntil(() => scene.landings.Count >= 2, 10f);

        // With the fallback the allowed window runs from 1 - 0.025 = 0.975 s to 1 + 0.042 = 1.042
        // s after the attack. The late side is wider because the clip may start a frame after the
        // attack.
        float expected = animated ? MeleeHitFrame() : 1f;
        for (int i = 0; i < 2; i++)
        {
            var (side, landed) = scene.landings[i];
            // Taking the first attack of the side is right as long as the landing is that side's
            // first too, which the order check after the loop confirms.
            var started = scene.attacks.First(a => a.side == side).time;
            // The animator takes its first step of the clip in the frame of the attack: within a frame or two of 1/60 s.
            Assert.InRange(landed - started, expected - 1.5f / 60f, expected + 2.5f / 60f);
        }
        // One landing from each side, the enemy's first. Two landings from one side would fail
        // here even if both were on time.
        Assert.Equal(["Enemy", "Player"], scene.landings.Take(2).Select(l => l.side));
    }

    /// <summary>
    /// A hero and a foe with rigs on a host of their own, with the hero's equipment wired to the
    /// managers. The test that makes it must dispose it, which takes the host down.
    /// </summary>
    private sealed class Duel : IDisposable
    {
        public readonly HeadlessHost host = new();
        public Fighter hero = null!, foe = null!;
        public CharAnimator heroRig = null!, foeRig = null!;
        public Equipment worn = null!;

        public Duel()
        {
            host.Build(() =>
            {
                hero = Fighter.Create("Hero", 100f, 10f);
                foe = Fighter.Create("Foe", 100f, 10f);
                heroRig = Rigs.Build(hero.Object, isPlayer: true);
                foeRig = Rigs.Build(foe.Object);
                worn = hero.Object.AddComponent<Equipment>();
                // Both managers lead to the same Equipment object as worn, so a weapon put on
                // through Wield is the one found by code that asks either of them.
                var manager = new GameObject("EquipmentManager").AddComponent<EquipmentManager>();
                manager.playerEquipment = worn;
                var functions = new GameObject("PlayerFunctions").AddComponent<PlayerFunctions>();
                functions.player = hero.Object;
                functions.equipmentManager = manager;
            });
            // A step after the build lets the new components start before a test acts on them.
            host.Step();
        }

        /// <summary>
        /// Equips the hero, not the foe. None leaves the slot as it is instead of emptying it,
        /// which is enough because a new Duel starts without a weapon.
        /// </summary>
        public void Wield(WeaponType weapon)
        {
            if (weapon != WeaponType.None)
                worn.EquipItem(new ItemEntity(new Item { equipmentSlot = EquipmentSlot.Weapon, weaponType = weapon }, 1, ItemBalanceTable.CreateDefault()));
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// In the last row the hero holds the ranged weapon but the foe attacks, so the foe must still
    /// play the melee clip: the hero's weapon has no say in it.
    /// </summary>
    [Theory]
    [InlineData(true, WeaponType.None, "AttackMelee")]
    [InlineData(true, WeaponType.Melee, "AttackMelee")]
    [InlineData(true, WeaponType.Ranged, "AttackRanged")]
    [InlineData(false, WeaponType.Ranged, "AttackMelee")]
    public void An_attack_plays_the_clip_of_the_weapon_kind_and_only_the_hero_raises_the_scripted_attack(bool hero, WeaponType weapon, string clip)
    {
        using var duel = new Duel();
        duel.Wield(weapon);
        var (attacker, target, rig) = hero ? (duel.hero, duel.foe, duel.heroRig) : (duel.foe, duel.hero, duel.foeRig);
        var animator = rig.animator!;
        // The attack that must not play: for an expected AttackRanged this is AttackMelee, and the
        // other way round.
        string other = clip == "AttackMelee" ? "AttackRanged" : "AttackMelee";
        // A stale trigger of the other attack or of a hit is cleared by the attack.
        animator.SetTrigger(other);
        animator.SetTrigger("Hit");
        // The foe's case takes the other trigger back before attacking, so for the foe the
        // clearing is checked on the Hit trigger alone.
        if (!hero) animator.ResetTrigger(other);

        attacker.Combat.PerformAttack(target.Object);
        // Triggers are read before the host steps, because the step that enters the clip's state
        // may use up the trigger.
        Assert.Equal((true, false, false), (animator.IsTriggerSet(clip), animator.IsTriggerSet(other), animator.IsTriggerSet("Hit")));
        duel.host.Step();
        Assert.Equal(clip, animator.CurrentStateName);

        // Subscribed after the first attack, so the count covers the direct call of
        // PlayAttackBasedOnWeapon further down and nothing before it.
        int scripted = 0;
        rig.OnKillAndLoot += _ => scripted++;
        // One second lets the first clip run out. From Idle, the second attack has to enter the
        // clip's state anew, so a state left over from the first cannot pass for it.
        duel.host.AdvanceGameSeconds(1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        rig.PlayAttackBasedOnWeapon();
        duel.host.Step();
        Assert.Equal((clip, hero ? 1 : 0), (animator.CurrentStateName, scripted));
    }

    /// <summary>
    /// The same amount of damage is tried over different kinds of blow: zero from a plain blow
    /// gives Dodge, while zero from a critical or ability blow leaves the rig in Idle.
    /// </summary>
    [Theory]
    [InlineData(Blow.Plain, 5f, "Hit")]
    [InlineData(Blow.Plain, 0f, "Dodge")]
    [InlineData(Blow.Critical, 3f, "Hit")]
    [InlineData(Blow.Critical, 0f, "Idle")]
    [InlineData(Blow.Ability, 3f, "Hit")]
    [InlineData(Blow.Ability, 0f, "Idle")]
    public void A_hit_flinches_a_plain_hit_of_nothing_dodges_and_an_empty_critical_or_ability_hit_plays_nothing(Blow blow, float damage, string state)
    {
        using var duel = new Duel();
        var animator = duel.foeRig.animator!;
        duel.foe.Health.Land(blow, damage);
        // One step carries the trigger into the state. Where Idle is expected it shows that no
        // trigger was raised, since the rig was idle before the blow.
        duel.host.Step();
        Assert.Equal(state, animator.CurrentStateName);
    }

    /// <summary>
    /// Kills the hero, disorders his rig in several ways, then heals and revives him. The parts are
    /// checked before the host steps and the animator state after it, because the restore is
    /// immediate and the state change is not.
    /// </summary>
    [Fact]
    public void A_dead_rig_lies_until_revived_and_the_revive_puts_every_part_back_as_it_was_taken()
    {
        using var duel = new Duel();
        var rig = duel.heroRig;
        var body = rig.Transform.Find("Body")!;
        var arm = body.Find("RightArm")!;
        // Single also demands that the arm is in the snapshot exactly once. The pose is copied out
        // now, so the expected values stay put whatever later happens to the list.
        var taken = rig.cachedTransforms.Single(t => t.transform == arm);
        var armPose = (taken.localPosition, taken.localRotation);
        var leftEye = body.Find("Head/LeftEye")!;
        var rightEye = body.Find("Head/RightEye")!;
        int restored = 0;
        rig.OnSnapshotRestored += () => restored++;

        // 1000 damage against 100 health kills outright; the 1.5 s that follow let the death clip
        // settle in Dead.
        duel.hero.Health.TakeDamage(1000f, 0f, false);
        duel.host.AdvanceGameSeconds(1.5f);
        Assert.Equal(("Dead", true), (rig.animator!.CurrentStateName, rig.animator.GetBool("IsDead")));

        // The arm is knocked off and lost, an eye put out and the other one gone for good.
        arm.SetParent(null, true);
        arm.Position += new Vector3(2f, -1f, 0f);
        arm.GameObject.SetActive(false);
        // Hanging the arm back with its world pose kept leaves it under the right parent at a
        // shifted local pose, so the restore has to rewrite the pose and not just the parent.
        arm.SetParent(body, true);
        leftEye.GameObject.SetActive(false);
        // DestroyImmediate removes the eye at once, so the restore meets a snapshot entry whose
        // object no longer exists and must get past it to finish the other parts.
        EngineObject.DestroyImmediate(rightEye.GameObject);

        duel.hero.Health.HealToFull(reset: true, isImmediate: true, isCampsiteHeal: false);
        rig.PlayRevive();
        // The heal with reset and PlayRevive together may restore the snapshot once; a second
        // restore would make this 2.
        Assert.Equal(1, restored);
        Assert.True(arm.GameObject.ActiveSelf);
        Assert.Equal(armPose, (arm.LocalPosition, arm.LocalRotation));
        Assert.True(leftEye.GameObject.ActiveSelf);
        Assert.True(rig.animator.Enabled);
        duel.host.Step();
        // PlayRevive takes effect in the animator with this step: the Revive state is entered and
        // the IsDead flag is down, so the rig does not fall back into Dead.
        Assert.Equal(("Revive", false), (rig.animator.CurrentStateName, rig.animator.GetBool("IsDead")));
        duel.host.AdvanceGameSeconds(1f);
        Assert.Equal("Idle", rig.animator.CurrentStateName);
    }

    // An opponent's rig is made with the scene and first wakes in play, at its first showing.
    [Fact]
    public void A_rig_prepared_with_the_scene_takes_the_same_snapshot_at_its_wake_without_allocating()
    {
        using var host = new HeadlessHost();
        CharAnimator prepared = null!, plain = null!;
        host.Build(() =>
        {
            prepared = Rigs.Build(Fighter.Create("A", 10f).Object);
            plain = Rigs.Build(Fighter.Create("B", 10f).Object);
            // Switched off inside the build, ahead of the rig's wake, so this rig reaches the
            // measurement without a snapshot. The plain rig keeps the default.
            prepared.cacheTransformsOnAwake = false;
        });
        host.Step();
        // Both rigs are changed in the same way after they woke. A snapshot that reused the poses
        // or flags from build time would miss the moved arm and the hidden eye.
        foreach (var rig in new[] { prepared, plain })
        {
            var arm = rig.Transform.Find("Body/RightArm")!;
            arm.LocalPosition += new Vector3(0.25f, 0f, 0f);
            rig.Transform.Find("Body/Head/LeftEye")!.GameObject.SetActive(false);
        }
        // Preparation records nothing, as the empty list shows; the poses are still read when the
        // snapshot is taken.
        prepared.PrepareSnapshot();
        Assert.Empty(prepared.cachedTransforms);

        // The measured stretch holds the prepared rig's snapshot alone. The plain rig's comes
        // after it, and the result is asserted last because building the strings to compare
        // allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        prepared.CacheBodyPartTransforms();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        plain.CacheBodyPartTransforms();
        // Builds a path by walking up to the root and leaving the root's name out, as in
        // "Body/Head/LeftEye". Without the root's name the parts of two different rigs can be
        // compared.
        static string PathOf(Transform t, Transform root)
        {
            string path = t.GameObject.Name;
            for (var p = t.Parent; p != null && p != root; p = p.Parent) path = p.GameObject.Name + "/" + path;
            return path;
        }
        // Writes one line per part in snapshot order, so a part that is missing, doubled or out of
        // order makes the texts differ as well as a wrong pose.
        static string Parts(CharAnimator rig) => string.Join("\n", rig.cachedTransforms.Select(t =>
            $"{PathOf(t.transform, rig.Transform)} {t.localPosition} {t.localRotation} {t.localScale} {t.wasActive}"));
        Assert.Equal(Parts(plain), Parts(prepared));
        // The hidden eye must show up as inactive, and more than ten parts must be listed;
        // otherwise two equally empty snapshots would count as equal.
        Assert.Contains("False", Parts(prepared));
        Assert.True(prepared.cachedTransforms.Count > 10);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_part_hidden_when_the_snapshot_was_taken_is_hidden_again_and_an_empty_snapshot_only_wakes_the_animator()
    {
        using var host = new HeadlessHost();
        CharAnimator hidden = null!, empty = null!;
        Fighter a = null!, b = null!;
        host.Build(() =>
        {
            a = Fighter.Create("A", 10f);
            b = Fighter.Create("B", 10f);
            hidden = Rigs.Build(a.Object);
            // Hidden during the build, before the wake takes the snapshot, so the recorded flag of
            // this eye is inactive.
            hidden.Transform.Find("Body/Head/LeftEye")!.GameObject.SetActive(false);
            empty = Rigs.Build(b.Object);
            empty.cacheTransformsOnAwake = false;
        });
        host.Step();
        var eye = hidden.Transform.Find("Body/Head/LeftEye")!.GameObject;
        eye.SetActive(true);
        // A heal with reset restores the snapshot without PlayRevive, and restoring means the
        // recorded flag: the eye shown a moment ago goes dark again.
        a.Health.HealToFull(reset: true, isImmediate: true, isCampsiteHeal: false);
        Assert.False(eye.ActiveSelf);

        Assert.Empty(empty.cachedTransforms);
        // Disabled by hand so that the heal has something to undo. With no part to put back,
        // enabling the animator is the one effect left to see.
        empty.animator!.Enabled = false;
        b.Health.HealToFull(reset: true, isImmediate: true, isCampsiteHeal: false);
        Assert.True(empty.animator.Enabled);
    }

    [Fact]
    public void Reset_to_idle_clears_the_held_poses_and_mends_the_body()
    {
        using var duel = new Duel();
        var rig = duel.heroRig;
        var body = rig.GameObject.AddComponent<BodyDamageManager>();
        // The damage manager is given a single part, the head, so one full restore is easy to
        // count and to read back.
        body.bodyParts = [new BodyDamageManager.BodyPartDamage { bodyPart = BodyDamageManager.BodyPart.Head }];
        duel.host.Step();
        int resets = 0;
        body.OnAllBodyPartsRestored += () => resets++;
        body.DamageBodyPart(BodyDamageManager.BodyPart.Head, 100f, false);
        rig.bodyDamageManager = body;
        rig.SetLay(true);
        // Long enough for the rig to reach the Lay state, so the reset has a held pose to leave
        // and not merely a flag to clear.
        duel.host.AdvanceGameSeconds(0.6f);
        Assert.Equal("Lay", rig.animator!.CurrentStateName);
        rig.OnSpreadHands(true);
        rig.PlayMoveManually(true);

        rig.ResetToIdle();
        var a = rig.animator;
        // Read without a host step: ResetToIdle itself must bring the animator to Idle, not leave
        // it to the next frame.
        Assert.Equal(("Idle", false, false, false, false), (a.CurrentStateName, a.GetBool("Lay"), a.GetBool("SpreadHands"), a.GetBool("Move"), a.GetBool("IsDead")));
        Assert.Equal(1, resets);
        Assert.Equal((100f, false), (body.GetBodyPartHealth(BodyDamageManager.BodyPart.Head), body.isDirty));
    }

    [Fact]
    public void A_rig_switched_off_and_on_again_hears_each_blow_once()
    {
        using var duel = new Duel();
        var sounds = duel.foeRig.GameObject.AddComponent<SoundsController>();
        var clip = new Brakmoor.Platform.Audio.AudioClip("grunt", new float[441], 44100);
        sounds.getHitClips = [clip];
        sounds.attackClips = [clip];
        duel.host.Step();
        // If switching off left the old listeners in place, three rounds would add three more, and
        // the blow below would be heard four times instead of once.
        for (int i = 0; i < 3; i++)
        {
            duel.foeRig.GameObject.SetActive(false);
            duel.foeRig.GameObject.SetActive(true);
        }
        var source = sounds.audioSource!;
        duel.foe.Health.TakeDamage(5f, 0f, false);
        Assert.Equal(1, source.OneShotCount);
        duel.host.Step();
        Assert.Equal("Hit", duel.foeRig.animator!.CurrentStateName);
    }

    [Fact]
    public void A_rig_and_its_sounds_switched_off_and_on_again_listen_again_without_allocating()
    {
        using var duel = new Duel();
        var sounds = duel.foeRig.GameObject.AddComponent<SoundsController>();
        var clip = new Brakmoor.Platform.Audio.AudioClip("grunt", new float[441], 44100);
        sounds.getHitClips = [clip];
        duel.host.Step();
        // A frame after each showing, as in play: the engine's systems drop the slots of what was hidden.
        void Cycle()
        {
            duel.foeRig.GameObject.SetActive(false);
            duel.foeRig.GameObject.SetActive(true);
            duel.host.Step();
        }
        // The first round runs outside the measurement, so one-time costs are not charged to the
        // ten rounds that follow.
        Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Zero allocation could also come from a rig that no longer subscribes, so a blow must
        // still give one sound and the Hit state.
        duel.foe.Health.TakeDamage(5f, 0f, false);
        Assert.Equal(1, sounds.audioSource!.OneShotCount);
        duel.host.Step();
        Assert.Equal("Hit", duel.foeRig.animator!.CurrentStateName);
    }

    [Fact]
    public void A_copied_character_s_rig_leaves_the_original_rig_listening_when_it_goes()
    {
        using var duel = new Duel();
        var sounds = duel.foeRig.GameObject.AddComponent<SoundsController>();
        sounds.getHitClips = [new Brakmoor.Platform.Audio.AudioClip("grunt", new float[441], 44100)];
        duel.host.Step();

        var copy = EngineObject.Instantiate(duel.foe.Object);
        duel.host.Step();
        // The copy is switched off, destroyed and given a step to go, which runs its clean-up. Had
        // that clean-up dropped the first rig's listeners, the blow below would bring neither
        // sound nor flinch.
        copy.SetActive(false);
        EngineObject.Destroy(copy);
        duel.host.Step();

        duel.foe.Health.TakeDamage(5f, 0f, false);
        Assert.Equal(1, sounds.audioSource!.OneShotCount);
        duel.host.Step();
        Assert.Equal("Hit", duel.foeRig.animator!.CurrentStateName);
    }

    [Fact]
    public void A_character_copied_while_its_rig_listens_has_a_rig_that_listens_to_the_copy()
    {
        using var duel = new Duel();
        // The rig must be listening already when it is copied. A copy that took over the mark of a
        // finished subscription without the subscription itself would stay deaf.
        duel.host.Step();

        var copy = EngineObject.Instantiate(duel.foe.Object);
        duel.host.Step();
        copy.GetComponent<Health>()!.TakeDamage(5f, 0f, false);
        duel.host.Step();

        Assert.Equal("Hit", copy.GetComponentInChildren<CharAnimator>()!.animator!.CurrentStateName);
    }

    [Fact]
    public void The_heros_scripted_attack_is_heard_after_every_switch_off_and_on()
    {
        using var duel = new Duel();
        var sounds = duel.heroRig.GameObject.AddComponent<SoundsController>();
        sounds.attackClips = [new Brakmoor.Platform.Audio.AudioClip("swing", new float[441], 44100)];
        duel.host.Step();
        var source = sounds.audioSource!;
        // Calls the rig directly, without a fight. The sound counts at once, so this also proves
        // the wiring before the rig is switched off and on.
        duel.heroRig.PlayAttackBasedOnWeapon();
        Assert.Equal(1, source.OneShotCount);
        for (int i = 0; i < 2; i++)
        {
            duel.heroRig.GameObject.SetActive(false);
            duel.heroRig.GameObject.SetActive(true);
        }
        duel.host.AdvanceGameSeconds(0.5f);
        // The count is taken anew after the switching and the wait, so the last check measures
        // what one attack adds: 1 if heard once, 0 if the listener was lost, more if it was
        // doubled.
        int before = source.OneShotCount;
        duel.heroRig.PlayAttackBasedOnWeapon();
        Assert.Equal(before + 1, source.OneShotCount);
    }

    // A character's own voice on a hit: heard and felt while it is switched on and has a set for it.
    [Theory]
    [InlineData(true, 1, 1, 1)]
    [InlineData(false, 1, 0, 0)]   // switched off: it neither hears nor pulses
    [InlineData(true, 0, 0, 0)]    // an empty set plays nothing, so nothing pulses either
    public void A_hit_is_heard_and_felt_only_from_a_character_switched_on_with_sounds_for_it(bool on, int clips, int heard, int felt)
    {
        using var duel = new Duel();
        var haptics = new Brakmoor.Platform.Services.DesktopHaptics();
        Brakmoor.Platform.Services.Haptics.Service = haptics;
        duel.host.Build(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Brakmoor.Platform.UI.Canvas>();
            SettingsPanelBuilder.Build(canvas.Transform, null);
        });
        var sounds = duel.foeRig.GameObject.AddComponent<SoundsController>();
        // With clips at 0 this gives an empty array, not null.
        sounds.getHitClips = [.. Enumerable.Repeat(new Brakmoor.Platform.Audio.AudioClip("grunt", new float[44100], 44100), clips)];
        duel.host.Step();
        var source = sounds.audioSource!;
        // Switches off the sounds component alone; its object and the rig stay active.
        if (!on) sounds.Enabled = false;

        duel.foe.Health.TakeDamage(5f, 0f, false);

        Assert.Equal(heard, source.OneShotCount);
        // The sum of an empty list is 0, so the silent rows demand that no pulse was recorded or
        // that none had any strength.
        Assert.Equal(felt, haptics.Pulses.Sum());
    }

    [Fact]
    public void The_hero_s_ranged_shot_is_heard_three_tenths_of_a_second_after_the_attack()
    {
        using var duel = new Duel();
        duel.Wield(WeaponType.Ranged);
        var sounds = duel.heroRig.GameObject.AddComponent<SoundsController>();
        sounds.rangedAttackClips = [new Brakmoor.Platform.Audio.AudioClip("twang", new float[44100], 44100)];
        sounds.attackClips = [new Brakmoor.Platform.Audio.AudioClip("swing", new float[44100], 44100)];
        duel.host.Step();
        var source = sounds.audioSource!;

        // Calls the sound handler directly, so the delay is timed from here. Silence at 0.28 s and
        // one sound at 0.28 + 0.05 = 0.33 s pin it between those two times.
        sounds.OnAttackAnimation(10f);
        Assert.Equal(0, source.OneShotCount);
        duel.host.AdvanceGameSeconds(0.28f);
        Assert.Equal(0, source.OneShotCount);
        duel.host.AdvanceGameSeconds(0.05f);
        Assert.Equal(1, source.OneShotCount);
    }
}
