using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Run;

/// <summary>
/// Builds the chapter page under a menu page: the chapter card with its arrows and status, the strip of
/// level buttons, the progress bar, a band for the chest slots and the level run's play button, all in
/// <c>ChapterSlider.chapterView</c> so that a running level hides them together.
/// </summary>
public static class ChapterPageBuilder
{
    public const string PreviousButtonName = "ChapterPrevious", NextButtonName = "ChapterNext";
    public const string StripName = "Level Strip";

    /// <summary>
    /// The hero stands on the road at the page's left, between the card and the chest band: the strip and the
    /// progress bar keep to the right of this column (canvas units from the left edge) so that he shows whole.
    /// </summary>
    public const float HeroColumn = 440f;
    private const float StripWidth = 1080f - HeroColumn - 40f;

    /// <summary>The chest slots' band: its foot above the play button and its scale on the page.</summary>
    public const float ChestBandBottom = 395f, ChestBandScale = 0.72f;

    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Card = Color.FromHex("#231811CC");
    private static readonly Color Parchment = Color.FromHex("#F4E9D8");

    /// <param name="holder">The object the page's logic lives on.</param>
    /// <param name="page">The menu's chapters page root.</param>
    /// <param name="playButton">The level run's play button, moved onto the page.</param>
    /// <param name="chestBand">Filled with the chest slots by the caller; null leaves the band empty.</param>
    public static ChapterSlider Build(GameObject holder, RectTransform page, ChaptersManager? chapters, WeatherManager? weather, Button? playButton, out RectTransform chestBand)
    {
        var view = Fill(page, "Chapter View");
        var slider = holder.AddComponent<ChapterSlider>();
        slider.chapterView = view.GameObject;
        slider.chaptersManager = chapters;

        BuildCard(view, slider);
        BuildStrip(view, slider, chapters, weather);
        BuildProgress(view, slider);
        chestBand = Anchored(view, "Chest Band", new Vector2(0.5f, 0f), new Vector2(0f, ChestBandBottom), new Vector2(1008f, 440f));
        // The three slot cards, a little smaller than on their own, so the hero shows between card and strip.
        chestBand.LocalScale = new Vector3(ChestBandScale, ChestBandScale, 1f);
        if (playButton is not null) PlacePlayButton(view, playButton, slider);
        return slider;
    }

    private static void BuildCard(RectTransform view, ChapterSlider slider)
    {
        var card = Anchored(view, "Chapter Card", new Vector2(0.5f, 1f), new Vector2(0f, -225f), new Vector2(940f, 290f));
        Image(card, "UI/Panel", Card, sliced: true);
        var image = Anchored(card, "Chapter Image", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f));
        slider.chapterImage = Image(image, "UI/White", new Color(1f, 1f, 1f, 0f));
        slider.chapterImage.RaycastTarget = false;
        slider.titleText = Label(Anchored(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -25f), new Vector2(700f, 64f)), "", 48f, Gold);
        slider.nameText = Label(Anchored(card, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(720f, 100f)), "", 76f, Parchment);
        slider.currentStatus = Status(card, "Status Current", "ON THE ROAD", Gold);
        slider.completedStatus = Status(card, "Status Completed", "COMPLETED", Color.FromHex("#6FCF57"));
        slider.closedStatus = Status(card, "Status Closed", "AHEAD", Color.FromHex("#9A8F84"));
        slider.allWonStatus = Status(card, "Status All Won", ChapterSlider.AllWonText, Color.FromHex("#6FCF57"));

        slider.previousButton = Arrow(card, PreviousButtonName, "UI/ArrowLeft", new Vector2(0f, 0.5f), new Vector2(10f, 0f), out _);
        slider.nextButton = Arrow(card, NextButtonName, "UI/ArrowRight", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), out var arrowIcon);
        slider.nextArrowIcon = arrowIcon;
        var close = Fill(slider.nextButton.Transform, "Close Icon");
        close.GameObject.SetActive(false);
        var closeImage = Image(Anchored(close, "Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f)), "UI/Lock", Parchment);
        closeImage.RaycastTarget = false;
        slider.nextCloseIcon = close.GameObject;
    }

    private static GameObject Status(RectTransform card, string name, string text, Color color)
    {
        var status = Anchored(card, name, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(600f, 64f));
        Label(status, text, 44f, color);
        status.GameObject.SetActive(false);
        return status.GameObject;
    }

    private static Button Arrow(RectTransform card, string name, string sprite, Vector2 anchor, Vector2 position, out GameObject icon)
    {
        var rt = Anchored(card, name, anchor, position, new Vector2(120f, 160f));
        var hit = Image(rt, "UI/White", new Color(1f, 1f, 1f, 0f));
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var mark = Anchored(rt, "Arrow Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        Image(mark, sprite, Gold).RaycastTarget = false;
        icon = mark.GameObject;
        return button;
    }

    private static void BuildStrip(RectTransform view, ChapterSlider slider, ChaptersManager? chapters, WeatherManager? weather)
    {
        var strip = Anchored(view, StripName, new Vector2(0.5f, 0f), new Vector2(HeroColumn / 2f, 790f), new Vector2(StripWidth, 160f));
        Image(strip, "UI/Panel", new Color(0.08f, 0.05f, 0.04f, 0.55f), sliced: true);
        strip.GameObject.AddComponent<RectMask2D>();
        var scroll = strip.GameObject.AddComponent<ScrollRect>();
        var content = Rect(strip, "Levels");
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 0.5f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(0f, 160f);
        scroll.Content = content;
        scroll.Viewport = strip;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovementType.Clamped;

        var display = strip.GameObject.AddComponent<LevelsDisplay>();
        display.levelsContainer = content;
        display.levelButtonPrefab = ButtonTemplate(strip);
        display.chaptersManager = chapters;
        display.weatherManager = weather;
        slider.levelsDisplay = display;
        slider.levelsScrollRect = scroll;
    }

    // Kept inactive beside the strip; each level's button is a copy.
    private static GameObject ButtonTemplate(RectTransform strip)
    {
        var rt = Anchored(strip, "Level Button Template", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(LevelsDisplay.ButtonSize, LevelsDisplay.ButtonSize));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var image = Image(rt, "UI/Circle", Color.FromHex("#4A3A2C"));
        var level = rt.GameObject.AddComponent<LevelButton>();
        level.button = rt.GameObject.AddComponent<Button>();
        level.button.TargetGraphic = image;
        level.background = image;
        var number = Label(Anchored(rt, "Number", new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(LevelsDisplay.ButtonSize, 50f)), "lv.1", 36f, Parchment);
        // Room for the longest number, so that a strip showing higher levels lays them out without growing.
        number.ReserveText(LevelButton.LongestNumber);
        level.levelNumberText = number;
        var locked = Fill(rt, "Locked");
        Image(locked, "UI/Circle", new Color(0f, 0f, 0f, 0.55f)).RaycastTarget = false;
        Image(Anchored(locked, "Lock", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(42f, 42f)), "UI/Lock", Parchment).RaycastTarget = false;
        level.lockedOverlay = locked.GameObject;
        // Where a locked button shows its lock, clear of the number.
        var done = Anchored(rt, "Completed", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(48f, 48f));
        Image(done, "UI/Circle", Color.FromHex("#4E9A3A")).RaycastTarget = false;
        Image(Anchored(done, "Tick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f)), "UI/Check", Color.White).RaycastTarget = false;
        level.completedMark = done.GameObject;
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    private static void BuildProgress(RectTransform view, ChapterSlider slider)
    {
        // Beside the hero's feet, the percentage at its right end under the strip's.
        const float barWidth = StripWidth - 150f;
        var bar = Anchored(view, "Chapter Progress", new Vector2(0.5f, 0f), new Vector2(HeroColumn / 2f - 75f, 740f), new Vector2(barWidth, 36f));
        Image(bar, "UI/Panel", new Color(0.08f, 0.05f, 0.04f, 0.8f), sliced: true);
        var fill = Anchored(bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(barWidth - 16f, 22f));
        var fillImage = Image(fill, "UI/White", Gold);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        slider.chapterProgressBar = fillImage;
        slider.chapterProgressText = Label(Anchored(view, "Chapter Progress Text", new Vector2(0.5f, 0f), new Vector2(HeroColumn / 2f + StripWidth / 2f - 70f, 728f), new Vector2(140f, 60f)), "0%", 44f, Parchment);
        slider.chapterProgressText.ReserveText(ChapterSlider.PercentLength);
    }

    private static void PlacePlayButton(RectTransform view, Button playButton, ChapterSlider slider)
    {
        var rt = (RectTransform)playButton.Transform;
        rt.SetParent(view, false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0f, 225f);
        rt.SizeDelta = new Vector2(640f, 150f);
        var label = playButton.GetComponentInChildren<Label>();
        if (label is not null)
        {
            label.FontSize = 64f;
            // Room for the longest of its words, which it shows only once the menu comes back after a level.
            label.ReserveText(ChapterSlider.ReplayLabelFormat.Length + 4);
        }
        slider.enterLevelButtonText = label;
    }
}
