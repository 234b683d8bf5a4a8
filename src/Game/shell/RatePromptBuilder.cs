using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Run;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Shell;

/// <summary>
/// Builds the rate prompt over the menu: the "Rate us?" swipe card, the reminder with Rate and Close, the
/// "are you sure?" panel, and the link panel through which the game's two links are opened.
/// </summary>
public static class RatePromptBuilder
{
    public const string PanelName = "Rate Panel", ReminderName = "Rate Reminder", ConfirmName = "Rate Confirm", LinkPanelName = "Link Panel";
    public const string ReminderRateName = "Rate Reminder Rate", ReminderCloseName = "Rate Reminder Close";
    public const string ConfirmYesName = "Rate Confirm Yes", ConfirmNoName = "Rate Confirm No";
    public const string LinkCopyName = "Link Copy", LinkOpenName = "Link Open", LinkCloseName = "Link Close";

    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Parchment = Color.FromHex("#F4E9D8");

    /// <summary>Call inside the scene's build batch; <paramref name="chapterView"/> is the chapter page the prompt waits for.</summary>
    public static RateGameUI Build(Transform canvas, ChaptersManager? chapters, GameObject? chapterView)
    {
        // The prompt's own holder stays on while its panels come and go, so its waits can run.
        var holder = Fill(canvas, "Rate Prompt");
        var card = SwipeCardBuilder.Build(holder, PanelName);
        card.SetTexts("Rate us?", "Feedback", "Rate");
        var text = Label(card.Content, "Enjoying the moor road? A rating helps other travellers find it.", 40f, SwipeCardBuilder.Ink);
        text.Wrap = true;

        var ui = holder.GameObject.AddComponent<RateGameUI>();
        ui.panel = card.Root.GameObject;
        ui.swipeDecisionUI = card.Swipe;
        ui.chaptersManager = chapters;
        ui.chapterView = chapterView;

        var reminder = Window(holder, ReminderName, "Still on the road?", "If the game keeps you company, a rating would mean a lot.");
        ui.rateReminderRateButton = Button(reminder.Window, ReminderRateName, "Rate", new Vector2(200f, 50f), "#5FB648");
        ui.rateReminderCloseButton = Button(reminder.Window, ReminderCloseName, "Close", new Vector2(-200f, 50f), "#6E6258");
        ui.rateReminderGO = reminder.Panel;
        reminder.Panel.AddComponent<BackButton>().button = ui.rateReminderCloseButton;

        var confirm = Window(holder, ConfirmName, "Are you sure?", "It takes only a moment, and it helps a lot.");
        ui.cmonYesButton = Button(confirm.Window, ConfirmYesName, "Rate", new Vector2(200f, 50f), "#5FB648");
        ui.cmonNoButton = Button(confirm.Window, ConfirmNoName, "No", new Vector2(-200f, 50f), "#6E6258");
        ui.cmonUI = confirm.Panel;
        confirm.Panel.AddComponent<BackButton>().button = ui.cmonNoButton;
        // Closed from the start: a card shown for the first frame could be swiped before the prompt hides it.
        card.Root.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>The link panel, made the game's way of opening links; Open hands the link to what opened them before.</summary>
    public static LinkPanel BuildLinkPanel(Transform canvas)
    {
        var (panel, window) = Window(canvas, LinkPanelName, "Open this link?", "");
        var linkText = Label(Anchored(window, "Link", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(820f, 200f)), "", 36f, Gold);
        linkText.RichText = false;
        linkText.Wrap = true;
        var link = panel.AddComponent<LinkPanel>();
        link.panel = panel;
        link.linkText = linkText;
        link.copyButton = Button(window, LinkCopyName, "Copy", new Vector2(-280f, 50f), "#8A5A2B");
        link.copyCaption = link.copyButton.GetComponentInChildren<Label>(true);
        link.openButton = Button(window, LinkOpenName, "Open", new Vector2(0f, 50f), "#5FB648");
        link.closeButton = Button(window, LinkCloseName, "Close", new Vector2(280f, 50f), "#6E6258");
        // Escape closes it, as it closes every panel with a close.
        panel.AddComponent<BackButton>().button = link.closeButton;
        // A scene built again (a progress reset) takes over the opener the last panel was handed.
        link.opener = UrlOpener.Launcher is LinkPanel previous ? previous.opener : UrlOpener.Launcher;
        UrlOpener.Launcher = link;
        UrlOpener.Allow(RateGameUI.FeedbackLink);
        UrlOpener.Allow(RateGameUI.StorePage);
        return link;
    }

    // A dimmed panel over the whole canvas that takes every touch, with a window, its title and a line.
    private static (GameObject Panel, RectTransform Window) Window(Transform canvas, string name, string title, string line)
    {
        var panel = Fill(canvas, name);
        Image(panel, "UI/White", Color.FromHex("#000000B8"));
        var window = Anchored(panel, "Window", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 560f));
        Image(window, "UI/Panel", Color.FromHex("#2B1D14"), sliced: true);
        Label(Anchored(window, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 100f)), title, 64f, Gold);
        if (line.Length > 0)
        {
            var text = Label(Anchored(window, "Line", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(800f, 200f)), line, 44f, Parchment);
            text.Wrap = true;
        }
        panel.GameObject.SetActive(false);
        return (panel.GameObject, window);
    }

    private static Button Button(RectTransform window, string name, string caption, Vector2 at, string colour)
    {
        var rt = Anchored(window, name, new Vector2(0.5f, 0f), at, new Vector2(240f, 120f));
        rt.Pivot = new Vector2(0.5f, 0f);
        var back = Image(rt, "UI/Button", Color.FromHex(colour), sliced: true);
        Label(Fill(rt, "Caption"), caption, 50f, Color.White);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        return button;
    }
}
