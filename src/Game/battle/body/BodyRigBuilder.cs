using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Physics;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Battle;

/// <summary>
/// Adds to a humanoid rig (the "Body" parts of the character painter) what fights do to a body:
/// the ten damageable parts with their wounds and falling limbs, the clothing slots drawn over the
/// parts, the knocked-off clothing links, and on the hero the palms that hold the items.
/// </summary>
public static class BodyRigBuilder
{
    /// <summary>Where a hand is on an arm, below the shoulder's pivot.</summary>
    public static readonly Vector3 Hand = new(0f, -0.47f, 0f);

    // Worn pieces share their part's order and sit a little nearer the camera, so they draw over it.
    private const float Over = -0.01f;

    private static readonly BodyDamageManager.BodyPart[] Limbs =
        [BodyDamageManager.BodyPart.LeftArm, BodyDamageManager.BodyPart.RightArm, BodyDamageManager.BodyPart.LeftLeg, BodyDamageManager.BodyPart.RightLeg];

    /// <summary>Where a wound shows on a trunk part or the head, from the part's pivot.</summary>
    private static readonly (BodyDamageManager.BodyPart Part, Vector3 At)[] Wounds =
    [
        (BodyDamageManager.BodyPart.Head, new(0.02f, 0.14f, Over)),
        (BodyDamageManager.BodyPart.Chest, new(0.03f, 0.02f, Over)),
        (BodyDamageManager.BodyPart.Stomach, new(-0.02f, 0f, Over)),
        (BodyDamageManager.BodyPart.Crotch, new(0f, 0f, Over)),
    ];

    /// <summary>The ten parts of a skin: limbs that fall and leave a stump, wounds on the trunk and head, eyes put out.</summary>
    public static BodyDamageManager AddBodyDamage(GameObject rig, BodyPartContent? content, DamagedCharBodyParts? cardData, Health? health)
    {
        float partHealth = content?.partHealth ?? 100f;
        var body = rig.Transform.Find("Body");
        var parts = new List<BodyDamageManager.BodyPartDamage>();
        if (body != null)
        {
            foreach (var limb in Limbs) AddLimb(body, limb, partHealth, parts);
            foreach (var (part, at) in Wounds) AddWound(body, part, at, partHealth, parts);
            var head = body.Find("Head");
            if (head != null)
            {
                AddEye(head, BodyDamageManager.BodyPart.LeftEye, partHealth, parts);
                AddEye(head, BodyDamageManager.BodyPart.RightEye, partHealth, parts);
            }
        }
        var manager = rig.AddComponent<BodyDamageManager>();
        manager.bodyParts = [.. parts];
        manager.damagedCharBodyParts = cardData;
        manager.PrepareParts();
        var random = rig.AddComponent<BodyDamageRandom>();
        random.bodyDamageManager = manager;
        random.health = health;
        return manager;
    }

    private static void AddLimb(Transform body, BodyDamageManager.BodyPart part, float health, List<BodyDamageManager.BodyPartDamage> parts)
    {
        var limb = body.Find(part.ToString());
        if (limb == null) return;
        var bone = Bone(limb.GameObject);
        // The stump stays on the body where the limb was joined, drawn over the trunk; the limb itself falls.
        int order = body.Find("Chest")?.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
        var stump = Picture(body, part + "Stump", "Body/Stump", limb.LocalPosition + new Vector3(0f, -0.03f, Over), order);
        stump.SetActive(false);
        parts.Add(new BodyDamageManager.BodyPartDamage { bodyPart = part, maxHealth = health, objectsToActivate = [stump], rigidbodies = [bone] });
    }

    private static void AddWound(Transform body, BodyDamageManager.BodyPart part, Vector3 at, float health, List<BodyDamageManager.BodyPartDamage> parts)
    {
        var target = body.Find(part.ToString());
        if (target == null) return;
        var order = target.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
        var wound = Picture(target, part + "Wound", "Body/Wound", at, order);
        wound.SetActive(false);
        parts.Add(new BodyDamageManager.BodyPartDamage { bodyPart = part, maxHealth = health, objectsToActivate = [wound] });
    }

    private static void AddEye(Transform head, BodyDamageManager.BodyPart part, float health, List<BodyDamageManager.BodyPartDamage> parts)
    {
        var eye = head.Find(part.ToString());
        var eyeRenderer = eye?.GetComponent<SpriteRenderer>();
        if (eye == null || eyeRenderer == null) return;
        var hurt = Picture(head, part + "Hurt", "Body/EyeHurt", eye.LocalPosition + new Vector3(0f, 0f, Over), eyeRenderer.SortingOrder).GetComponent<SpriteRenderer>()!;
        hurt.Enabled = false;
        parts.Add(new BodyDamageManager.BodyPartDamage { bodyPart = part, maxHealth = health, renderersToEnable = [hurt], renderersToDisable = [eyeRenderer] });
    }

    /// <summary>Where each slot's pieces are worn: the part each renderer sits on, its place there and how far over the part it draws.</summary>
    private static readonly (EquipmentSlot Slot, string Part, Vector3 At)[] Wear =
    [
        (EquipmentSlot.Helm, "Head", new(0f, 0f, Over)),
        (EquipmentSlot.Armor, "Chest", new(0f, 0f, Over)),
        (EquipmentSlot.Necklace, "Chest", new(0f, 0f, 2f * Over)),
        (EquipmentSlot.Medical, "Stomach", new(0f, 0f, Over)),
        (EquipmentSlot.Boots, "LeftLeg", new(0f, 0f, Over)),
        (EquipmentSlot.Boots, "RightLeg", new(0f, 0f, Over)),
        (EquipmentSlot.Bracer, "LeftArm", new(0f, 0f, Over)),
        (EquipmentSlot.Bracer, "RightArm", new(0f, 0f, Over)),
        (EquipmentSlot.Shoulder, "LeftArm", new(0f, 0f, 2f * Over)),
        (EquipmentSlot.Shoulder, "RightArm", new(0f, 0f, 2f * Over)),
        (EquipmentSlot.Weapon, "RightArm", Hand + new Vector3(0f, 0f, 3f * Over)),
    ];

    /// <summary>The body part whose hit may knock each piece off, and the chance in percent.</summary>
    private static readonly (BodyPartType Part, string Piece, float Chance)[] Losses =
    [
        (BodyPartType.Head, "Body/Head/HelmWear", 40f),
        (BodyPartType.Chest, "Body/Chest/ArmorWear", 20f),
        (BodyPartType.Chest, "Body/Chest/NecklaceWear", 30f),
        (BodyPartType.Stomach, "Body/Stomach/MedicalWear", 35f),
        (BodyPartType.LeftLeg, "Body/LeftLeg/BootsWear", 30f),
        (BodyPartType.RightLeg, "Body/RightLeg/BootsWear", 30f),
        (BodyPartType.LeftArm, "Body/LeftArm/BracerWear", 25f),
        (BodyPartType.RightArm, "Body/RightArm/BracerWear", 25f),
        (BodyPartType.LeftArm, "Body/LeftArm/ShoulderWear", 30f),
        (BodyPartType.RightArm, "Body/RightArm/ShoulderWear", 30f),
        (BodyPartType.RightArm, "Body/RightArm/WeaponWear", 35f),
    ];

    /// <summary>The eight clothing slots of a rig, each piece on its own bone so that it can fly off alone.</summary>
    public static ClothingManager AddClothing(GameObject rig, bool isPlayer, IReadOnlyList<Item>? templates = null)
    {
        var body = rig.Transform.Find("Body");
        var clothing = rig.AddComponent<ClothingManager>();
        clothing.isPlayer = isPlayer;
        // An opponent's skin first wakes in play: its slots' list is made now.
        clothing.GetAllSlots();
        if (body == null) return clothing;
        var renderers = new Dictionary<EquipmentSlot, List<SpriteRenderer?>>();
        foreach (var (slot, partName, at) in Wear)
        {
            var part = body.Find(partName);
            if (part == null) continue;
            var order = part.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
            var piece = Picture(part, slot + "Wear", null, at, order);
            Bone(piece);
            if (!renderers.TryGetValue(slot, out var list)) renderers[slot] = list = new List<SpriteRenderer?>();
            list.Add(piece.GetComponent<SpriteRenderer>());
        }
        foreach (var (slot, list) in renderers)
        {
            var clothingSlot = clothing.GetClothingSlotForEquipmentSlot(slot)!;
            clothingSlot.renderers = [.. list];
            if (templates is not null) clothingSlot.items = [.. templates.Where(t => t.equipmentSlot == slot)];
        }
        return clothing;
    }

    /// <summary>The links by which card hits and broken parts knock a skin's pieces off.</summary>
    public static ItemsLossManager AddClothingLoss(GameObject rig, ClothingManager clothing, BodyDamageManager? bodyDamage, BattleController? battle)
    {
        var loss = rig.AddComponent<ItemsLossManager>();
        loss.clothingManager = clothing;
        loss.bodyDamageManager = bodyDamage;
        loss.battle = battle;
        foreach (var (part, path, chance) in Losses)
        {
            var piece = rig.Transform.Find(path);
            var bone = piece?.GetComponent<Rigidbody2D>();
            if (bone == null) continue;
            // Each boot and arm piece names its own bone: a slot's first renderer would otherwise stand for both.
            loss.links.Add(new ItemsLossManager.BodyPartClothingLink { bodyPart = part, clothingRigidbody = bone, dropChance = chance });
        }
        loss.PrepareEntries();
        return loss;
    }

    /// <summary>The hero's palms: a fist over the held item's grip, or an open hand.</summary>
    public static PlayerHandsManager AddHands(GameObject hero)
    {
        var hands = hero.AddComponent<PlayerHandsManager>();
        var left = hero.Transform.Find("Body/LeftArm");
        var right = hero.Transform.Find("Body/RightArm");
        if (left != null)
        {
            hands.leftPalmParts = [Palm(left, "LeftPalmHolding", "Body/PalmHolding", 4f)];
            hands.leftPalmEmpty = Palm(left, "LeftPalmEmpty", "Body/PalmEmpty", 4f);
            // The medical item held in the left hand, under the fingers of the holding palm.
            var held = Palm(left, "LeftHandItem", null, 3.5f).AddComponent<VisualItem>();
            held.slot = EquipmentSlot.Medical;
        }
        if (right != null)
        {
            hands.rightPalmParts = [Palm(right, "RightPalmHolding", "Body/PalmHolding", 4f)];
            hands.rightPalmEmpty = Palm(right, "RightPalmEmpty", "Body/PalmEmpty", 4f);
        }
        return hands;
    }

    private static GameObject Palm(Transform arm, string name, string? sprite, float over)
    {
        var order = arm.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
        return Picture(arm, name, sprite, Hand + new Vector3(0f, 0f, over * Over), order);
    }

    /// <summary>A kinematic body on the piece: it follows the rig until it is let go.</summary>
    private static Rigidbody2D Bone(GameObject piece)
    {
        var bone = piece.GetComponent<Rigidbody2D>() ?? piece.AddComponent<Rigidbody2D>();
        bone.IsKinematic = true;
        return bone;
    }

    private static GameObject Picture(Transform parent, string name, string? sprite, Vector3 at, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        if (sprite is not null) r.SetSprite(sprite);
        r.SortingOrder = order;
        r.ReceivesFog = false;
        return go;
    }
}
