using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Shell;

/// <summary>Builds the loading screen on its own canvas over the game (under the fade): title, bar, percent, version.</summary>
public static class LoadingScreenBuilder
{
    public const int SortingOrder = 900;
    public const string PanelName = "Loading Panel";

    private static readonly Color Backdrop = Color.FromHex("#1A120D");
    private static readonly Color TitleColor = Color.FromHex("#F1BF37");
    private static readonly Color SubtitleColor = Color.FromHex("#C9B79F");
    private const string Subtitle = "Survive the road";
    private const float TitleSize = 150f, SubtitleSize = 52f;
    private static readonly Vector2 TitleAt = new(0f, 260f), TitleBox = new(1000f, 220f);
    private static readonly Vector2 SubtitleAt = new(0f, 120f), SubtitleBox = new(1000f, 80f);

    /// <summary>
    /// The screen's backdrop, title and subtitle as the window's first picture, drawn while the art is
    /// still painted: on the canvas at its reference size (the window's), where the screen's own labels stand.
    /// </summary>
    public static LaunchPicture Launch(string title)
    {
        // The labels are anchored at the middle, their offsets upwards.
        static Vector2 At(Vector2 offset) => new(CanvasScaler.DefaultReference.X / 2f + offset.X, CanvasScaler.DefaultReference.Y / 2f - offset.Y);
        return new LaunchPicture(Backdrop)
            .Words(title.ToUpperInvariant(), TitleSize, TitleColor, At(TitleAt), TitleBox)
            .Words(Subtitle, SubtitleSize, SubtitleColor, At(SubtitleAt), SubtitleBox);
    }

    public static LoadingScreen Build(string title)
    {
        var canvasGo = new GameObject("Loading Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvasGo.AddComponent<CanvasScaler>();
        var screen = canvasGo.AddComponent<LoadingScreen>();

        var panel = Rect(canvasGo.Transform, PanelName);
        panel.Stretch();
        // Takes every touch while it shows.
        Image(panel, "UI/White", Backdrop);
        Image(Anchored(panel, "Glow", new Vector2(0.5f, 0.5f), TitleAt, new Vector2(900f, 900f)), "UI/Glow", Color.FromHex("#F1BF3740")).RaycastTarget = false;
        Label(Anchored(panel, "Title", new Vector2(0.5f, 0.5f), TitleAt, TitleBox), title.ToUpperInvariant(), TitleSize, TitleColor);
        Label(Anchored(panel, "Subtitle", new Vector2(0.5f, 0.5f), SubtitleAt, SubtitleBox), Subtitle, SubtitleSize, SubtitleColor);

        var bar = Anchored(panel, "Bar", new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(800f, 56f));
        Image(bar, "UI/Panel", Color.FromHex("#3A2A1E"), sliced: true);
        var fill = Image(Anchored(bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(776f, 34f)), "UI/White", Color.FromHex("#F1BF37"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        screen.fillerImage = fill;
        screen.percentageText = Label(Anchored(panel, "Percent", new Vector2(0.5f, 0f), new Vector2(0f, 500f), new Vector2(400f, 80f)), "0%", 56f, Color.FromHex("#F4E9D8"));
        screen.versionText = Label(Anchored(panel, "Version", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(600f, 60f)), "", 40f, Color.FromHex("#8C7B68"));
        screen.loadingPanel = panel.GameObject;
        return screen;
    }
}
