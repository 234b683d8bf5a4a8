using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Core;

/// <summary>The in-hand picture of one slot's worn item follows what is equipped and taken off.</summary>
public sealed class VisualItemTests
{
    private static readonly Item Kit = new() { uniqueID = "Kit", itemName = "Kit", equipmentSlot = EquipmentSlot.Medical, itemInHand = "Test/KitInHand" };
    private static readonly Item Salve = new() { uniqueID = "Salve", itemName = "Salve", equipmentSlot = EquipmentSlot.Medical, itemInHand = "Test/SalveInHand" };
    private static readonly Item Blade = new() { uniqueID = "Blade", itemName = "Blade", equipmentSlot = EquipmentSlot.Weapon, itemInHand = "Test/BladeInHand" };

    [Fact]
    public void The_hand_shows_the_worn_item_from_its_start_then_follows_its_own_slot_only()
    {
        foreach (var name in new[] { "Test/KitInHand", "Test/SalveInHand", "Test/BladeInHand" })
            SpriteLibrary.Register(new Sprite(name, 8, 8, new Vector2(0.5f, 0.5f)));
        using var scene = new LootScene();
        // Worn before the hand starts: it reads the set when it does.
        scene.Wear(Kit);
        SpriteRenderer hand = null!;
        scene.Host.Build(() =>
        {
            hand = new GameObject("LeftHandItem").AddComponent<SpriteRenderer>();
            var visual = hand.GameObject.AddComponent<VisualItem>();
            visual.slot = EquipmentSlot.Medical;
        });
        scene.Host.Step();
        Assert.Equal("Test/KitInHand", hand.Sprite?.Name);

        scene.Wear(Blade);
        Assert.Equal("Test/KitInHand", hand.Sprite?.Name);
        scene.Wear(Salve);
        Assert.Equal("Test/SalveInHand", hand.Sprite?.Name);
        scene.Equipment.UnequipItem(EquipmentSlot.Weapon);
        Assert.Equal("Test/SalveInHand", hand.Sprite?.Name);
        scene.Equipment.UnequipItem(EquipmentSlot.Medical);
        Assert.Null(hand.Sprite);
    }

    // The menu keeps the gear page and the dressed hero hidden: they first start, and subscribe, when first shown in play.
    [Fact]
    public void The_gear_page_and_the_hand_first_started_in_play_make_nothing_and_then_follow_the_worn_set()
    {
        foreach (var name in new[] { "Test/KitInHand", "Test/SalveInHand" })
            SpriteLibrary.Register(new Sprite(name, 8, 8, new Vector2(0.5f, 0.5f)));
        GearPage page = null!;
        SpriteRenderer hand = null!;
        GameObject hero = null!;
        using var scene = new LootScene(extra: (loot, canvas, _) =>
        {
            page = GearPageBuilder.Build(canvas, loot.Equipment);
            page.GameObject.SetActive(false);
            hero = new GameObject("Dressed Hero");
            hero.SetActive(false);
            hand = new GameObject("LeftHandItem").AddComponent<SpriteRenderer>();
            hand.Transform.SetParent(hero.Transform, false);
            hand.GameObject.AddComponent<VisualItem>().slot = EquipmentSlot.Medical;
        });
        scene.Wear(Kit);
        // As the boot does: every label and row has its room before a page first shows.
        Label.PrepareAll(page.GameObject);
        HorizontalOrVerticalLayoutGroup.PrepareAll(page.GameObject);
        scene.Host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        page.GameObject.SetActive(true);
        hero.SetActive(true);
        scene.Host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("Test/KitInHand", hand.Sprite?.Name);
        scene.Wear(Salve);
        Assert.Equal("Test/SalveInHand", hand.Sprite?.Name);
        scene.Equipment.UnequipItem(EquipmentSlot.Medical);
        Assert.Null(hand.Sprite);
        // The page's bonuses follow too: none are left once nothing is worn.
        Assert.True(page.emptyText!.GameObject.ActiveSelf);
    }
}
