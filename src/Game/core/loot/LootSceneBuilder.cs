using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Core;

/// <summary>
/// Builds the road of a new item: the player's equipped set, the equipment manager, the item lying in the
/// world after a fight, the new-item panel and the trader's, the level screen's slot row, the gear page
/// and the item popup, linked to each other, the battle and the item database.
/// </summary>
public static class LootSceneBuilder
{
    /// <summary>Where a won fight's item lies: between the hero and the opponent, a little nearer the camera.</summary>
    public static readonly Vector3 DropPosition = new(0.62f, 0.02f, -0.15f);

    public const float LevelSlotSize = 112f;

    /// <summary>Call inside the scene's build batch, after the battle and the item database, before the settings panel.</summary>
    /// <param name="facade">The player facade, which reads the worn weapon through the equipment manager made here.</param>
    public static LootSceneParts Build(GameObject hero, IFight? battle, ItemsDatabase? items, Transform canvas, RarityColor[] rarityColors,
        PlayerFunctions? facade = null)
    {
        var equipment = hero.GetComponent<Equipment>() ?? hero.AddComponent<Equipment>();
        var (levelPanel, levelSlots) = LevelSlotRow(canvas, equipment);
        // A chest's items are decided over the menu's pages, so the panels lie over the gear page.
        var gear = GearPageBuilder.Build(canvas, equipment);
        var panel = ItemReceivingBuilder.Build(canvas, "New Item Panel", trader: false);
        var traderPanel = ItemReceivingBuilder.Build(canvas, "Trader Item Panel", trader: true);
        var popup = ItemWidgetsBuilder.Popup(canvas);
        levelSlots.itemInfoUI = popup;
        gear.equipmentUI!.itemInfoUI = popup;
        var dropped = Dropped(rarityColors);

        var manager = new GameObject(nameof(EquipmentManager)).AddComponent<EquipmentManager>();
        manager.playerEquipment = equipment;
        manager.itemReceivingUI = panel;
        manager.traderUI = traderPanel;
        manager.droppedItem = dropped;
        manager.battleEquipmentUI = levelSlots;
        manager.mainMenuEquipmentUI = gear.equipmentUI;
        manager.battleController = battle;
        manager.itemsDatabase = items;
        panel.SetManager(manager);
        traderPanel.SetManager(manager);
        if (items != null) items.equipmentManager = manager;
        if (battle is not null) battle.Gear = manager;
        if (facade != null) facade.equipmentManager = manager;
        return new LootSceneParts(manager, equipment, panel, traderPanel, dropped, levelSlots, gear, popup, levelPanel);
    }

    // The worn items along the bottom of the level screen; the icon of an equipped item flies here.
    private static (GameObject Panel, EquipmentUI Slots) LevelSlotRow(Transform canvas, Equipment equipment)
    {
        var order = GearPageBuilder.SlotOrder;
        float gap = 10f, width = order.Length * LevelSlotSize + (order.Length - 1) * gap;
        var holder = Fill(canvas, "Level Slots");
        var row = Anchored(holder, "Row", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(width + 24f, LevelSlotSize + 24f));
        Image(row, "UI/Panel", Color.FromHex("#2B1D14B0"), sliced: true).RaycastTarget = false;
        var widgets = new InventorySlotUI[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            float x = -width / 2f + LevelSlotSize / 2f + i * (LevelSlotSize + gap);
            widgets[i] = ItemWidgetsBuilder.Slot(row, order[i], new Vector2(LevelSlotSize, LevelSlotSize), new Vector2(x, 0f), withTexts: false);
        }
        var group = row.GameObject.AddComponent<EquipmentUI>();
        group.inventorySlots = widgets;
        group.equipment = equipment;
        holder.GameObject.AddComponent<InventoryUIController>().inventoryPanel = row.GameObject;
        // Shown during a level only; a level start brings it in.
        row.GameObject.SetActive(false);
        return (row.GameObject, group);
    }

    private static DroppedItem Dropped(RarityColor[] rarityColors)
    {
        var go = new GameObject("Dropped Item");
        go.Transform.Position = DropPosition;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(go.Transform, false);
        // A glowing patch of ground under the item, in its rarity colour.
        var glow = Sprite(visual.Transform, "Glow", "UI/Glow", 1f, 18, Color.White);
        glow.Transform.LocalScale = new Vector3(1.1f, 0.4f, 1f);
        var icon = Sprite(visual.Transform, "Icon", null, 0.4f, 19, Color.White);
        icon.Transform.LocalPosition = new Vector3(0f, 0.26f, 0f);
        var particles = visual.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = true;
        particles.Loop = true;
        particles.RateOverTime = 8f;
        particles.StartSizeMin = 0.12f;
        particles.StartSizeMax = 0.22f;
        particles.StartSpeedMin = 0.2f;
        particles.StartSpeedMax = 0.4f;
        particles.ShapeRadius = 0.2f;
        // Soft motes rising over the glow and the item, fading in and out.
        particles.Sprite = SpriteLibrary.Get("UI/Glow");
        particles.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.25f, Color.White), (1f, Color.White.WithAlpha(0f)));
        visual.AddComponent<ParticleSystemRenderer>().SortingOrder = 20;
        var dropped = go.AddComponent<DroppedItem>();
        dropped.itemSpriteRenderer = icon;
        dropped.rarityGlow = glow;
        dropped.rarityParticles = particles;
        dropped.rarityColors = rarityColors;
        dropped.myAnimator = go.AddComponent<Animator>();
        dropped.myAnimator.Controller = DropController();
        dropped.spriteFader = go.AddComponent<SpriteFader>();
        // Its lists sized now: the item first falls at the end of a fight.
        dropped.spriteFader.ReserveForSprites();
        go.SetActive(false);
        return dropped;
    }

    private static SpriteRenderer Sprite(Transform parent, string name, string? sprite, float scale, int order, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        if (sprite is not null) r.SetSprite(sprite);
        r.SortingOrder = order;
        r.ReceivesFog = false;
        r.Color = color;
        return r;
    }

    // Falls to the ground with a small bounce.
    private static AnimatorController DropController()
    {
        var c = new AnimatorController("Dropped Item");
        c.AddState("Fall", new AnimationClip("Fall", 0.45f)
            .Add("Visual", AnimationProperty.PositionY, (0f, 0.9f), (0.3f, 0f), (0.38f, 0.08f), (0.45f, 0f)));
        return c;
    }
}
