/*
 * Creates the Tutorial component and a panel of hints: one for each entry of StepTexts, plus a
 * separate next-chapter hint. Build matches texts, controls and areas to keep clear by step index,
 * then hands the finished objects to the Tutorial. Hint must run before OkButton, which enlarges
 * the box and moves the text that Hint made.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Shell;

/// <summary>
/// Builds the main tutorial: its component, and over the game's panels its hint panel with ten steps and the
/// next-chapter hint. A hint is a short line in a box with a marker over its control; it takes no touch, so
/// the control under it answers as before. Only the last step's and the chapter hint's OK buttons take one.
/// </summary>
public static class TutorialSceneBuilder
{
    public const string PanelName = "Tutorial Panel", OkButtonName = "Tutorial OK Button";
    /// <summary>
    /// An index into StepTexts, so it has to stay at the text count less one: ten texts, last index
    /// 9. It decides which step gets the OK button.
    /// </summary>
    public const int LastStep = 9;

    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Parchment = Color.FromHex("#F4E9D8");
    private static readonly Vector2 BoxSize = new(780f, 190f);

    /// <summary>What each step says, by step number.</summary>
    public static readonly string[] StepTexts =
    [
        "A new find! Swipe it right to wear it.",
        "Gold makes you stronger. Open the Stats page.",
        "Press Train to spend your gold on a stat.",
        "Swipe the card toward the stat you want.",
        "See what you wear now: open the Gear page.",
        "Your chest waits on the Chapters page. Open it!",
        "Look what you found. Press Continue to take it.",
        "Back to the road: press PLAY for the next level.",
        "Press PLAY for the next level.",
        "You know the road now. Good luck out there!",
    ];

    public const string NextChapterText = "Chapter done! Page on to the next chapter with the arrow.";

    public static Tutorial Build(Transform canvas, TutorialTargets targets)
    {
        var panel = Fill(canvas, PanelName);
        var tutorial = new GameObject(nameof(Tutorial)).AddComponent<Tutorial>();
        tutorial.panelTutorial = panel.GameObject;

        // Row i belongs to StepTexts[i]. TutorialHint takes the first control active in a row, so
        // row 5 prefers a chest's open button and falls back to the Chapters tab. The empty row 9
        // leaves its box at restPosition with the marker hidden.
        RectTransform?[][] pointsAt =
        [
            [targets.NewItemCard],
            [targets.StatsTab],
            [targets.UpgradeButton],
            [targets.UpgradeChoice],
            [targets.GearTab],
            [.. targets.ChestOpenButtons, targets.ChaptersTab],
            [targets.ChestContinue],
            [targets.PlayButton],
            [targets.PlayButton],
            [],
        ];
        // What each step is about besides its control: its box keeps clear of that too.
        RectTransform?[][] explains =
        [
            [],
            [targets.ChestSlots, targets.PlayButton],
            [targets.StatRows],
            [],
            [targets.StatRows],
            [targets.ChestSlots, targets.GearBonuses],
            [],
            [targets.ChestSlots],
            [targets.ChestSlots],
            [],
        ];
        // Sized by the texts; a text added without a row in both arrays above would throw an index
        // error in the loop.
        var steps = new GameObject?[StepTexts.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            var hint = Hint(panel, "Tutorial Step " + i, StepTexts[i], pointsAt[i]);
            hint.keepClear = explains[i];
            // The last step is left only through this button, which asks for step 10, one past the
            // final index.
            if (i == LastStep) OkButton(hint, () => tutorial.GoToStep(LastStep + 1));
            steps[i] = hint.GameObject;
        }
        tutorial.tutorialSteps = steps;

        var nextChapter = Hint(panel, "Tutorial Next Chapter", NextChapterText, [targets.NextChapterButton]);
        OkButton(nextChapter, tutorial.OnNextChapterHide);
        tutorial.tutorialNextChapterShow = nextChapter.GameObject;
        // Each hint also starts inactive, so one shows only once both this panel and the hint
        // itself are switched on.
        panel.GameObject.SetActive(false);
        return tutorial;
    }

    internal static TutorialHint Hint(RectTransform panel, string name, string text, RectTransform?[] pointsAt)
    {
        var area = Fill(panel, name);
        var hint = area.GameObject.AddComponent<TutorialHint>();
        hint.targets = pointsAt;
        hint.restPosition = new Vector2(0f, 200f);

        // Box and marker are anchored to the area's centre because TutorialHint clamps positions
        // to a range running from minus to plus half the area's size.
        var box = Anchored(area, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, BoxSize);
        // Besides letting touches through, this keeps TutorialHint.IsInReach honest: its raycast
        // at the control's centre would otherwise hit the hint's own graphics and hide the hint as
        // covered.
        Image(box, "UI/Panel", Color.FromHex("#1E1410F2"), sliced: true).RaycastTarget = false;
        Image(Band(box, "Edge", new Vector2(0f, 0f), new Vector2(1f, 0f)), "UI/White", Gold).RaycastTarget = false;
        var label = Label(Band(box, "Text", new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.9f)), text, 44f, Parchment);
        label.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        hint.box = box;

        var marker = Anchored(area, "Marker", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 120f));
        // The pivot at the bottom edge stands the marker on the control's top. With 120 units of
        // height, 14 of bob and a 10 gap, the box's first choice starts 144 units above the
        // control.
        marker.Pivot = new Vector2(0.5f, 0f);
        Image(marker, "UI/Pointer", Gold).RaycastTarget = false;
        hint.marker = marker;
        area.GameObject.SetActive(false);
        return hint;
    }

    internal static void OkButton(TutorialHint hint, Action onClick)
    {
        var box = hint.box!;
        // Grows the box from 190 to 320 units high to make room for the button.
        box.SizeDelta = BoxSize + new Vector2(0f, 130f);
        var text = box.Transform.Find("Text") as RectTransform;
        // Raises the text's lower edge from 10% to 42% of the box, about 134 of its 320 units,
        // clearing the strip below.
        if (text is not null) text.AnchorMin = new Vector2(0.05f, 0.42f);
        var rt = Anchored(box, OkButtonName, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(260f, 100f));
        var image = Image(rt, "UI/Button", Color.FromHex("#C98A2B"), sliced: true);
        var label = Label(Fill(rt, "Text"), "OK", 46f, Parchment);
        label.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
    }
}
