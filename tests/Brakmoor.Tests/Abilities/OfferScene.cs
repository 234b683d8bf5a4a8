using Brakmoor.Abilities;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Tests.Battle;
using Brakmoor.Tests.Core;
using static Brakmoor.Tests.Abilities.KindDuel;

namespace Brakmoor.Tests.Abilities;

/// <summary>
/// The abilities' scene as the boot builds it (effects, row, offers, selection panel) over the shared
/// services, for a hero at a chosen level, with a pool of plain abilities "A", "B", ... of three tiers
/// each and painted icons.
/// </summary>
internal sealed class OfferScene : IDisposable
{
    public readonly ServicesScene services;
    public readonly List<AbilityData> pool = new();
    public GameObject hero = null!;
    public AbilitySceneParts parts = null!;
    public int finished;

    public OfferScene(int levelIndex = 0, int poolSize = 6, int[]? minLevels = null, int tiers = 3, bool devMode = false, string? lastText = null)
    {
        for (int i = 0; i < poolSize; i++)
        {
            var rows = Enumerable.Range(0, tiers).Select(t => Tier()).ToArray();
            // Each tier says its own text, so a description shown from the wrong tier is seen.
            for (int t = 0; t < rows.Length; t++) rows[t].description = $"{(char)('A' + i)} tier {t + 1}";
            // The last ability's last tier, when given, says a longer text.
            if (lastText is not null && i == poolSize - 1) rows[^1].description = lastText;
            var asset = Asset<HealingStrikeAbility>(AbilityTrigger.OnAttack, rows);
            asset.abilityName = ((char)('A' + i)).ToString();
            asset.icon = "Icon/" + asset.abilityName;
            asset.minLevel = minLevels is not null && i < minLevels.Length ? minLevels[i] : 0;
            pool.Add(asset);
        }
        services = new ServicesScene(levelIndex: levelIndex, extra: s =>
        {
            SpriteLibrary.LoadJson(IconArt(pool), "icons.json");
            hero = Fighters.Hero();
            var catalog = new AbilityCatalog();
            catalog.abilities.AddRange(pool);
            catalog.pool.AddRange(pool);
            parts = AbilitySceneBuilder.Build(catalog, hero, new System.Numerics.Vector3(1.25f, 0f, 0f), s.canvas.Transform, devMode);
            parts.Panel.chapters = s.chapters;
        });
        parts.Panel.OnFinishedSelectionAbility += () => finished++;
        services.host.Step();
    }

    private static string IconArt(IEnumerable<AbilityData> assets) =>
        "{ \"sprites\": [" + string.Join(",", assets.Select(a =>
            $$"""{ "name": "{{a.icon}}", "width": 8, "height": 8, "shapes": [ { "type": "rect", "x": 0, "y": 0, "w": 8, "h": 8, "fill": "#FFFFFF" } ] }""")) + "] }";

    public Brakmoor.Platform.Hosting.HeadlessHost host => services.host;
    public AbilityManager Manager => hero.Abilities();
    public AbilityLevelUpController Offers => parts.LevelUp;
    public AbilitySelectionPanel Panel => parts.Panel;
    public AbilityHUD Hud => parts.Hud;
    public bool Paused => services.services.Pauses.HasPauseRequest(PauseManager.AbilitySelectionPanelRequester);

    /// <summary>Equips pool abilities by name, each raised to the given tier.</summary>
    public void Equip(string names, int tier = 0)
    {
        foreach (char name in names)
        {
            var asset = pool.Single(a => a.abilityName == name.ToString());
            Assert.True(Manager.AddAbility(asset));
            for (int t = 0; t < tier; t++) Manager.UpgradeAbility(asset);
        }
    }

    public string Cards => string.Concat(Panel.activeChoiceUIs.Select(c => c.GetAbilityChoice()!.abilityData.abilityName + (c.GetAbilityChoice()!.isUpgrade ? "+" : "")));

    public void Dispose() => services.Dispose();
}
