using System.Collections;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>
/// Developer mode only: shows the chest slots at start, each empty slot given a chest (the first one ready),
/// and with <c>open</c> opens the ready one into its reveal.
/// </summary>
public sealed class DevChests : Component
{
    private static readonly ItemRarity[] Rarities = [ItemRarity.Rare, ItemRarity.Epic, ItemRarity.Legendary];

    public ChestSceneParts? chests;
    public ChaptersManager? chapters;
    public bool open;

    public static DevChests? Show(GameHost host, ChestSceneParts? chests, ChaptersManager? chapters, bool open)
    {
        if (!host.DevMode || chests is null) return null;
        DevChests? dev = null;
        host.Scene.Build(() =>
        {
            dev = new GameObject(nameof(DevChests)).AddComponent<DevChests>();
            dev.chests = chests;
            dev.chapters = chapters;
            dev.open = open;
        });
        return dev;
    }

    // After the save has put the stored chests back.
    protected override void Start() => StartRoutine(ShowNextFrame());

    private IEnumerator ShowNextFrame()
    {
        yield return null;
        if (chests is null) yield break;
        var manager = chests.Manager;
        var recipe = chapters ? chapters!.GetCurrentLevel()?.completionChestConfig : null;
        for (int slot = 0; slot < manager.maxChestCount && manager.HasFreeSlot(); slot++)
        {
            if (manager.GetChest(slot) is not null) continue;
            manager.AddChest(new ChestConfig
            {
                chestRarity = Rarities[slot % Rarities.Length],
                itemFilter = recipe?.itemFilter ?? new ItemFilter(),
                minItems = 3,
                maxItems = 3,
            });
        }
        manager.UnlockNow(0);
        manager.UpdateChestUI();
        chests.Slots.SetActive(true);
        if (open && manager.GetChest(0) is not null) chests.Cards[0].OpenChest();
    }
}
