using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// Gives every skin of an opponent object its body parts, clothing and knocked-off links, and the
/// object its skins' pose snapshots. Opponents other than the challenge one (whom the challenge
/// page dresses) wear a fixed outfit per skin from the item templates.
/// </summary>
public static class BodyDamageSceneBuilder
{
    /// <summary>The slots an outfit may fill, in the order a skin's index walks them.</summary>
    private static readonly EquipmentSlot[] Outfit = [EquipmentSlot.Weapon, EquipmentSlot.Helm, EquipmentSlot.Armor, EquipmentSlot.Boots, EquipmentSlot.Shoulder, EquipmentSlot.Bracer];

    public static void Dress(GameObject opponent, BodyPartContent? bodyParts, DamagedCharBodyParts? cardData, IReadOnlyList<Item>? wear, bool dressed)
    {
        var enemy = opponent.GetComponent<Enemy>();
        if (enemy == null) return;
        var health = opponent.GetComponent<Health>();
        for (int i = 0; i < enemy.enemiesSkins.Length; i++)
        {
            var skin = enemy.enemiesSkins[i];
            if (skin == null) continue;
            var body = BodyRigBuilder.AddBodyDamage(skin, bodyParts, cardData, health);
            var clothing = BodyRigBuilder.AddClothing(skin, isPlayer: false, wear);
            BodyRigBuilder.AddClothingLoss(skin, clothing, body, null);
            if (dressed) WearOutfit(clothing, i);
        }
        var poses = opponent.AddComponent<EnemyTransformManager>();
        poses.enemy = enemy;
        poses.PrepareCaches();
        var stats = opponent.GetComponent<EnemyStats>();
        if (stats != null) stats.itemsLossManagers = opponent.GetComponentsInChildren<ItemsLossManager>(true);
    }

    /// <summary>A skin wears a weapon and, by its index, two or three more pieces: each skin of a kind looks its own.</summary>
    public static void WearOutfit(ClothingManager clothing, int skinIndex)
    {
        for (int k = 0; k < Outfit.Length; k++)
        {
            if (k > 0 && (skinIndex + k) % 3 == 0) continue;
            var slot = clothing.GetClothingSlotForEquipmentSlot(Outfit[k]);
            if (slot?.items is not { Length: > 0 }) continue;
            slot.ApplyItem(slot.items[(skinIndex * 5 + k * 3) % slot.items.Length]);
        }
    }
}
