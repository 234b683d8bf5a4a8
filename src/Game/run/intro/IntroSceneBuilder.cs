using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Run;

/// <summary>
/// Builds the level intro on its own canvas, over the game and under the loading screen: the game's title
/// card and the first chapter's, the days to survive, and a skip button. It starts hidden; the loading
/// screen shows it to a first-time player.
/// </summary>
public static class IntroSceneBuilder
{
    public const int SortingOrder = 800;
    public const string CanvasName = "Intro Canvas", SkipButtonName = "Skip Intro Button";

    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Parchment = Color.FromHex("#F4E9D8");
    private static readonly Color Dusk = Color.FromHex("#C9B79F");

    /// <param name="title">The game's name, the card's headline.</param>
    /// <param name="firstChapter">The chapter the first level belongs to; none: the card names no chapter.</param>
    /// <param name="strip">The days strip, which writes the days to survive onto the card.</param>
    public static IntroFade Build(string title, ChapterData? firstChapter, LevelNavigationHorizontalUI_v2? strip)
    {
        var canvasGo = new GameObject(CanvasName);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvasGo.AddComponent<CanvasScaler>();
        var root = Fill(canvasGo.Transform, "Level Intro");
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var intro = root.GameObject.AddComponent<IntroFade>();
        intro.canvasGroup = group;

        // The card takes every touch while it shows; only the skip button answers.
        Image(root, "UI/White", Color.FromHex("#140E0A"));
        Image(Anchored(root, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0f, 380f), new Vector2(1100f, 1100f)), "UI/Glow", Color.FromHex("#F1BF3738")).RaycastTarget = false;
        Image(Band(root, "Road", new Vector2(0.3f, 0f), new Vector2(0.7f, 0.29f)), "UI/White", Color.FromHex("#3A2A1E80")).RaycastTarget = false;
        Image(Anchored(root, "Horizon", new Vector2(0.5f, 0.29f), Vector2.Zero, new Vector2(1080f, 6f)), "UI/White", Color.FromHex("#F1BF3770")).RaycastTarget = false;

        Label(Anchored(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 470f), new Vector2(1000f, 220f)), title.ToUpperInvariant(), 156f, Gold);
        Label(Anchored(root, "Tagline", new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(980f, 80f)), "A road of short days and long odds", 48f, Dusk);

        var chapter = Anchored(root, "Chapter Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(820f, 380f));
        Image(chapter, "UI/Panel", Color.FromHex("#2B1D14F0"), sliced: true).RaycastTarget = false;
        Label(Anchored(chapter, "Chapter Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(760f, 70f)),
            firstChapter is { } c && c.title.Length > 0 ? c.title.ToUpperInvariant() : "THE FIRST ROAD", 50f, Dusk);
        Label(Anchored(chapter, "Chapter Name", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(760f, 110f)),
            firstChapter?.chapterName ?? "", 84f, Parchment);
        var days = Label(Anchored(chapter, "Days", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(760f, 70f)), "Survive the days ahead", 50f, Gold);
        days.RichText = true;
        if (strip)
        {
            strip!.introDaysText = days;
            // The strip wakes only with the level, a second into the intro: the count is there from the intro's first frame.
            strip.PresetIntroDaysText();
        }

        Label(Anchored(root, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0f, -260f), new Vector2(940f, 150f)),
            "Walk the days, win the fights, keep what you find.", 46f, Dusk);

        intro.skipButton = SkipButton(root);
        root.GameObject.SetActive(false);
        return intro;
    }

    private static Button SkipButton(RectTransform root)
    {
        var rt = Anchored(root, SkipButtonName, new Vector2(1f, 0f), new Vector2(-60f, 120f), new Vector2(300f, 120f));
        var image = Image(rt, "UI/Button", Color.FromHex("#5A4330"), sliced: true);
        var label = Label(Fill(rt, "Text"), "Skip", 50f, Parchment);
        label.OutlineColor = Brakmoor.Platform.UI.Label.DarkOutline;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}
