using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Abilities;

/// <summary>
/// Builds everything of the abilities in the scene: the effects and the rat, the ability row, the
/// offers over the content's pool and the selection panel; in developer mode also the U key and the harness.
/// </summary>
public static class AbilitySceneBuilder
{
    /// <summary>Call inside the scene's build batch, before the settings panel so that it stays on top.</summary>
    public static AbilitySceneParts Build(AbilityCatalog catalog, GameObject hero, Vector3 opponentPosition, Transform canvas, bool devMode)
    {
        var manager = hero.GetComponent<AbilityManager>() ?? hero.AddComponent<AbilityManager>();
        var effects = AbilityEffectsBuilder.Build(catalog, hero, opponentPosition);
        var hud = AbilityUiBuilder.BuildRow(canvas, manager);

        var controller = new GameObject(nameof(AbilityLevelUpController)).AddComponent<AbilityLevelUpController>();
        controller.playerAbilityManager = manager;
        controller.allAvailableAbilities.AddRange(catalog.pool);
        controller.enableDebugKeys = devMode;
        var panel = AbilityUiBuilder.BuildPanel(canvas, controller);
        panel.cachedAbilityHUD = hud;
        panel.cachedAbilityManager = manager;

        var parts = new AbilitySceneParts(effects, hud, controller, panel);
        if (!devMode) return parts;
        // Low on the screen, over the road on a dark backing: the band below the level banner holds the days strip.
        var keys = UiBuilder.Anchored(canvas, "AbilityKeys", new Vector2(0f, 1f), new Vector2(16f, -1630f), new Vector2(620f, 84f));
        UiBuilder.Image(keys, "UI/Panel", Brakmoor.Platform.Color.FromHex("#2B1D14C8"), sliced: true);
        var text = UiBuilder.Band(keys, "Text", Vector2.Zero, Vector2.One);
        text.SizeDelta = new Vector2(-20f, -8f);
        var label = UiBuilder.Label(text, "", 28f, Brakmoor.Platform.Color.FromHex("#F4E9D8"), TextAnchor.UpperLeft);
        var tester = keys.GameObject.AddComponent<AbilityUITester>();
        tester.selectionPanel = panel;
        tester.abilityManager = manager;
        tester.keysLabel = label;
        return parts with { Tester = tester };
    }
}
