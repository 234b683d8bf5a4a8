/*
 * Boots a developer-mode game on a fresh in-memory store and brings one named screen up, then
 * lists the labels that can be seen in the active scene. Open prepares the save and the content
 * before the boot, asks the scene for the screen, and steps frames until a condition for that
 * screen holds. VisibleLabels walks the active scene, so it reads the game opened last and needs
 * that game still running.
 */
using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Game;

/// <summary>
/// The main screens a player reads, each opened in the booted game as a player meets it (a page, a panel, a fight,
/// an encounter's card), and the labels on them that a player can see.
/// </summary>
internal static class MainScreens
{
    /// <summary>
    /// Each name needs its case in Open: the switch has no default, so an unmatched name would
    /// return the game as it booted.
    /// </summary>
    public static TheoryData<string> Names => new() { "chapters", "waiting chests", "stats", "gear", "complete", "death", "offer", "boss", "fight", "campfire", "robbery", "stranger", "trader" };

    /// <summary>The game with <paramref name="screen"/> showing, settled a second.</summary>
    public static BootedGame Open(string screen)
    {
        // Saved values must be in the store before the boot. The level key counts from zero, so 4
        // means level 5.
        var store = new MemoryKeyValueStore();
        // From level 5 the waiting chests count down and offer "Open now" by an ad.
        if (screen == "waiting chests") store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, 4);
        (SublevelEventType type, string card)? encounter = screen switch
        {
            "campfire" => (SublevelEventType.AbilityOrHeal, "Ability Or Heal Panel"),
            "robbery" => (SublevelEventType.GetRobbed, "Get Robbed Panel"),
            "stranger" => (SublevelEventType.HelpOrKill, "Help Or Kill Panel"),
            "trader" => (SublevelEventType.Trader, "Trader Offer"),
            _ => null,
        };
        // The encounter goes into the content while the game boots, before a level is started. For
        // other screens it is null and the content stays as it is.
        var game = new BootedGame(devMode: true, store: store, tweak: c => { if (encounter is { } e) DevEncounter.OnFirstDay(c, e.type); });
        var scene = game.scene;
        Func<bool> shows = () => true;
        switch (screen)
        {
            // The two screens open the same way and differ only in the level saved above.
            case "chapters" or "waiting chests":
                DevChests.Show(game.host, scene.Chests, scene.Chapters, open: false);
                break;
            case "stats":
                scene.Menu!.Menu.StartOnPage(MenuNavigatorUI.StatsPage);
                break;
            case "gear":
                scene.DevFight!.DressIfBare();
                scene.Menu!.Menu.StartOnPage(MenuNavigatorUI.GearPage);
                break;
            case "complete" or "death":
                DevRunEndPanel.Open(game.host, scene.RunEnd, death: screen == "death");
                break;
            case "offer":
                DevAbilities.OpenOffer(scene.Abilities!);
                break;
            case "boss":
                scene.DevFight!.bossAtStart = true;
                // The flag only asks for the fight; the screen counts as reached when the panel
                // itself shows.
                shows = () => ((BattlePanel)game.Battle.battlePanel!).IsShowing();
                break;
            case "fight":
                scene.DevFight!.fightAtStart = true;
                shows = () => game.Battle.GetCurrentEnemy() is not null;
                break;
            case "campfire" or "robbery" or "stranger" or "trader":
                scene.LevelRun!.Level.OnLevelStart();
                // The trader is known by its active zone. The other cards must be found active by
                // name, and some active swipe card in the scene must be armed too, so a card not
                // yet ready for a decision does not count.
                shows = () => screen == "trader" ? scene.Encounters!.Trader.zoneBuyOrSteal is { } zone && zone.GameObject.ActiveInHierarchy
                    : GameObject.Find(encounter!.Value.card) is { ActiveInHierarchy: true } && ArmedCard(Scene.Active.Roots.Select(r => r.Transform));
                break;
        }
        game.host.Step();
        // The offer gets a fixed two seconds. The others are polled until they show and the clock
        // has passed two seconds, failing after 60.
        if (screen == "offer") game.host.AdvanceRealSeconds(2f);
        else Assert.True(game.host.RunUntil(() => shows() && Brakmoor.Platform.Timing.Time.SecondsAsDouble > 2.0, 60f), $"the {screen} never showed");
        game.host.AdvanceRealSeconds(1f);
        return game;
    }

    /// <summary>Every label with text a player can see: shown, not faded out, with a size, and on the screen.</summary>
    public static List<(Label Label, string Path)> VisibleLabels()
    {
        var found = new List<(Label, string)>();
        foreach (var root in Scene.Active.Roots) Walk(root.Transform, found);
        return found;
    }

    private static void Walk(Transform t, List<(Label, string)> found)
    {
        var go = t.GameObject;
        // A switched-off object hides everything below it, so the walk stops here. A label that
        // fails the later tests does not stop it: its children are still visited.
        if (!go.ActiveSelf) return;
        if (go.GetComponent<Label>() is { } label && label.IsActiveAndEnabled && label.Text.Trim().Length > 0 && label.Color.A > 0.05f
            && label.Transform is RectTransform rt && rt.Rect.Height > 0f)
        {
            var screen = rt.ScreenRect;
            // Partly visible is enough: a label from x -50 to 10 counts, one ending exactly at 0
            // does not.
            if (screen.XMax > 0f && screen.YMax > 0f && screen.XMin < Brakmoor.Platform.Hosting.Screen.Width && screen.YMin < Brakmoor.Platform.Hosting.Screen.Height)
                found.Add((label, Path(t)));
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), found);
    }

    /// <summary>
    /// Searches depth first and stops at the first armed card, skipping whatever lies under an
    /// inactive object.
    /// </summary>
    private static bool ArmedCard(IEnumerable<Transform> under) =>
        under.Any(t => t.GameObject.ActiveInHierarchy && (t.GameObject.GetComponent<SwipeDecisionUI>() is { IsArmed: true } || ArmedCard(Children(t))));

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    /// <summary>
    /// Climbs to the root first, so names read from root to leaf, as in "Root/Panel/Text". Siblings
    /// with the same name share a path.
    /// </summary>
    public static string Path(Transform t) => t.Parent is { } p ? $"{Path(p)}/{t.GameObject.Name}" : t.GameObject.Name;
}
