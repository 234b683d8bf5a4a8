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
    /// <summary>Gives a fighter the abilities it fights with; the battle's builder calls it for the hero and each opponent.</summary>
    public static void AddFighterAbilities(GameObject fighter) => fighter.AddComponent<AbilityManager>();

    public static AbilitySceneParts Build(AbilityCatalog catalog, GameObject hero, Vector3 opponentPosition, Transform canvas, bool devMode)
    {
        var manager = hero.GetComponent<AbilityManager>() ?? hero.AddComponent<AbilityManager>();
        var effects = AbilityEffectsBuilder.Build(catalog, hero, opponentPosition);
        var hud = AbilityUiBuilder.BuildRow(canvas, manager);

        var controller = new GameObject(nameof(AbilityLevelUpController)).AddComponent<AbilityLevelUpController>();
        controller.playerAbilityManager = manager;
        controller.allAvailableAbilities.AddRange(catalog.pool);
        controller.enableDebugKeys = devMode;
        controller.PrepareOffers();
        var panel = AbilityUiBuilder.BuildPanel(canvas, controller);
        panel.cachedAbilityHUD = hud;
        panel.cachedAbilityManager = manager;

        var parts = new AbilitySceneParts(effects, hud, controller, panel);
        if (!devMode) return parts;
        // Low on the screen, over the road on a dark backing, and only while its key is held: it would
        // otherwise lie over the panels and the play button. It never takes a tap.
        var keys = UiBuilder.Anchored(canvas, "AbilityKeys", new Vector2(0f, 1f), new Vector2(16f, -1630f), new Vector2(620f, 84f));
        var list = UiBuilder.Fill(keys, "Keys");
        UiBuilder.Image(list, "UI/Panel", Brakmoor.Platform.Color.FromHex("#2B1D14C8"), sliced: true).RaycastTarget = false;
        var text = UiBuilder.Band(list, "Text", Vector2.Zero, Vector2.One);
        text.SizeDelta = new Vector2(-20f, -8f);
        var label = UiBuilder.Label(text, "", 28f, Brakmoor.Platform.Color.FromHex("#F4E9D8"), TextAnchor.UpperLeft);
        list.GameObject.SetActive(false);
        var tester = keys.GameObject.AddComponent<AbilityUITester>();
        tester.selectionPanel = panel;
        tester.abilityManager = manager;
        tester.keysLabel = label;
        tester.keysList = list.GameObject;
        return parts with { Tester = tester };
    }
}
