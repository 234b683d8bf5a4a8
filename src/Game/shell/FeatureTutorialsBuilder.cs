/*
 * Builds three step tutorials and drives them from events of the pages they explain. Build gathers
 * the controls each step points at, Make turns texts and targets into a hidden panel of hints with
 * a FeatureTutorial component, and the handlers then move the steps on as the player acts. Step
 * numbers tie it all together: the index of a text, of its targets and of the step asked for in a
 * handler must agree.
 */
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Shell;

/// <summary>
/// Builds the hints of the features that open after the first levels (the challenge fights, the leaderboard,
/// the village), each tutorial with its own panel over the menu, and ties them to the moments of the pages
/// they point at.
/// </summary>
public static class FeatureTutorialsBuilder
{
    /// <summary>
    /// One text for each step, in order. Adding or moving one means changing the target lists and
    /// the step numbers in the handlers of Build too.
    /// </summary>
    public static readonly string[] ChallengesTexts =
    [
        "Challenges are open! Fight rivals for their gear.",
        "Press Challenges to look for a rival.",
        "Search for a rival: four searches a day.",
        "Beat this rival to win three of their pieces. Challenge!",
        "Aim your blows with the cards, and guard with the shield. Good luck!",
    ];

    public static readonly string[] LeaderboardTexts =
    [
        "The leaderboard is open: see where your strength stands.",
        "Here you stand among the strongest. Grow stronger to climb!",
    ];

    public static readonly string[] VillageTexts =
    [
        "Your village waits! Build it up with gold.",
        "Tap a + to see what can be built there.",
        "Build it with your gold.",
        "It stands! Buildings pay you gold after every level.",
    ];

    public sealed record Parts(TutorialChallenges Challenges, TutorialLeaderboard Leaderboard, TutorialVillage Village);

    /// <summary>Call inside the scene's build batch, after the menu and its pages.</summary>
    public static Parts Build(Transform canvas, MenuNavigatorUI menu, ChallengeSceneParts? challenges, VillageSceneParts? village,
        FeaturesManager? features, FeaturesActivationManager? gates)
    {
        // Null when the menu has no such toggle. The leaderboard and the challenges both begin at
        // this tab.
        var tab = (RectTransform?)menu.challengesToggle?.Transform;
        var page = challenges?.Page;
        // The leaderboard's first: of two opened at one level it is asked first, as the challenges page asks it first.
        var board = Make<TutorialLeaderboard>(canvas, menu, "Leaderboard Tutorial", LeaderboardTexts, features, gates,
        [
            [tab],
            [],
        ]);

        // The controls are read now, not when a hint shows, so the leaderboard must be joined to
        // the page before this or step 1 has no Challenges button to point at.
        var fight = Make<TutorialChallenges>(canvas, menu, "Challenges Tutorial", ChallengesTexts, features, gates,
        [
            [tab],
            [Rect(page?.challengesBtn)],
            [Rect(page?.findOpponentButton)],
            [Rect(page?.challengeButton)],
            [],
        ]);
        // Each spot gives its button, or its own transform when it has none, so step 1 can point
        // at all the spots at once.
        var spots = new List<RectTransform?>();
        if (village is not null)
            foreach (var spot in village.Spots) spots.Add(Rect(spot.buildingButton) ?? spot.Transform as RectTransform);
        var town = Make<TutorialVillage>(canvas, menu, "Village Tutorial", VillageTexts, features, gates,
        [
            [(RectTransform?)menu.villageToggle?.Transform],
            [.. spots],
            [Rect(village?.Manager.buildingAvailableButton)],
            [],
        ]);

        if (page is not null)
        {
            // These handlers act only while the tutorial runs, so ordinary searches and fights
            // raise no hints. Starting a search hides step 2, and the rival found brings the next
            // hint.
            page.OnSearchViewOpened += () => { if (fight.inTutorial) fight.NextStep(2); };
            page.OnSearchStarted += () => { if (fight.inTutorial) fight.HideTutorial(2); };
            page.OnOpponentFound += () => { if (fight.inTutorial) fight.ShowPVPStart(); };
            page.OnChallengeStarted += () => { if (fight.inTutorial) fight.NextStep(4); };
        }
        if (village is not null)
        {
            village.Manager.OnBuildingPanelOpened += _ => town.NextStep(2);
            village.Manager.OnBuildingPurchased += _ => town.NextStep(3);
            village.Events.OnRewardsCollected += () =>
            {
                // The gold is seen to before step 1 sends the player to the spots, as the step
                // after it asks them to build.
                if (!town.inTutorial) return;
                menu.EnsureGoldForFirstBuilding();
                town.NextStep(1);
            };
        }
        return new Parts(fight, board, town);
    }

    /// <summary>
    /// Lets a missing page or button become a null target instead of an error. Within this class
    /// the name hides UiBuilder's Rect.
    /// </summary>
    private static RectTransform? Rect(Component? c) => c ? c!.Transform as RectTransform : null;

    // The last step of each is a word closed with OK, which finishes the tutorial.
    private static T Make<T>(Transform canvas, MenuNavigatorUI menu, string name, string[] texts, FeaturesManager? features, FeaturesActivationManager? gates, RectTransform?[][] targets)
        where T : FeatureTutorial, new()
    {
        // The tutorial lives on its own object outside the panel, so it keeps listening and
        // running its waits while the panel is hidden.
        var panel = Fill(canvas, name + " Panel");
        var tutorial = new GameObject(name).AddComponent<T>();
        tutorial.panelTutorial = panel.GameObject;
        tutorial.features = features;
        tutorial.gates = gates;
        tutorial.menu = menu;
        var steps = new GameObject?[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            // Reads targets[i] for every text, so a shorter target list fails here; a step that
            // points at nothing still needs its empty entry.
            var hint = TutorialSceneBuilder.Hint(panel, name + " Step " + i, texts[i], targets[i]);
            if (i == texts.Length - 1)
            {
                // One past the last step: with five texts the steps are 0 to 4 and OK asks for 5.
                int done = texts.Length;
                TutorialSceneBuilder.OkButton(hint, () => tutorial.NextStep(done));
            }
            steps[i] = hint.GameObject;
        }
        tutorial.tutorialSteps = steps;
        panel.GameObject.SetActive(false);
        return tutorial;
    }
}
