/*
 * Builds a modal ad screen in code and runs its countdown. Create makes the object and its widgets
 * once, hidden; each Show rearms the same widgets for a new display. Every frame Update pumps the
 * service first, then redraws the countdown, and Refresh alone opens the claim. A button press
 * hides the screen and passes the claim state to the service, which decides between a reward and a
 * plain close.
 */
using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Platform.Services;

/// <summary>
/// The stand-in's ad on screen: a dark break over everything, "Rewarded ad", its placement and a
/// countdown in real time; its one button reads Close until the countdown ends, then Claim. The cover
/// takes every click meant for the game. Its object lives across scene reloads and pumps the stand-in's
/// timed callbacks once a frame.
/// </summary>
public sealed class StandInAdOverlay : Component
{
    public const string ObjectName = "[AdsStandIn]";
    public const int SortingOrder = 5000;
    public const string Title = "Rewarded ad";
    public const string CloseCaption = "Close";
    public const string ClaimCaption = "Claim";

    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Grey = Color.FromHex("#8C8C8C");

    public GameObject? screen;
    public Button? button;
    public Label? buttonLabel;
    public Label? placementLabel;
    public Label? countdownLabel;
    public Image? progressFill;

    private StandInRewardedAds? service;
    private double shownAt;
    private float adSeconds;
    /// <summary>
    /// The number last written to the label; -1 means none yet, so the first Refresh of a display
    /// writes its text even when that number is 0.
    /// </summary>
    private int shownSeconds = -1;

    /// <summary>The countdown has run out; the button claims.</summary>
    public bool CanClaim { get; private set; }

    /// <summary>Whole seconds left of the countdown, as shown.</summary>
    public int SecondsLeft => Math.Max(0, shownSeconds);

    internal static StandInAdOverlay Create(StandInRewardedAds service)
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        go.AddComponent<CanvasScaler>();
        var overlay = go.AddComponent<StandInAdOverlay>();
        overlay.service = service;
        overlay.BuildScreen(go.Transform);
        return overlay;
    }

    private void BuildScreen(Transform canvas)
    {
        var cover = Fill(canvas, "Ad Cover");
        // It takes every click meant for the game.
        Flat(cover, Color.FromHex("#0B0A10F4")).RaycastTarget = true;
        screen = cover.GameObject;

        var box = Rect(cover, "Ad Box", new Vector2(860f, 980f));
        Flat(box, Color.FromHex("#24202EFF"));
        var header = Anchored(box, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(800f, 110f));
        Label(header, Title, 76f, Gold);
        placementLabel = Label(Anchored(box, "Placement", new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(800f, 70f)), "", 40f, Color.FromHex("#D8D2E6"));

        var ring = Rect(box, "Countdown Ring", new Vector2(320f, 320f), new Vector2(0f, 90f));
        Flat(ring, Color.FromHex("#3A3448FF"));
        countdownLabel = Label(Rect(ring, "Countdown", new Vector2(320f, 320f)), "", 170f, Color.White);

        var bar = Rect(box, "Progress", new Vector2(700f, 28f), new Vector2(0f, -150f));
        Flat(bar, Color.FromHex("#3A3448FF"));
        var fillRect = Fill(bar, "Progress Fill");
        progressFill = Flat(fillRect, Gold);
        progressFill.Type = ImageType.Filled;
        progressFill.FillMethod = FillMethod.Horizontal;
        progressFill.RaycastTarget = false;
        Label(Rect(box, "Hint", new Vector2(800f, 60f), new Vector2(0f, -230f)), "Watch to the end to earn the reward", 36f, Color.FromHex("#B8B0C8"));

        var buttonRect = Anchored(box, "Ad Button", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(440f, 130f));
        var buttonImage = Flat(buttonRect, Grey);
        button = buttonRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        button.OnClick.AddListener(OnButton);
        buttonLabel = Label(Fill(buttonRect, "Caption"), CloseCaption, 56f, Color.White);
        // Only the cover is switched off, not the object carrying this component, so Update keeps
        // pumping the service's callbacks while no ad is visible.
        screen.SetActive(false);
    }

    // A plain rectangle: the stand-in draws without the game's art.
    private static Image Flat(RectTransform rt, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// The resets must come before Refresh: an ad of zero seconds becomes claimable inside that
    /// call, and resetting afterwards would put Close and grey back. The screen is switched on
    /// last, so it never appears with the previous ad's texts.
    /// </summary>
    internal void Show(string placement, float seconds)
    {
        adSeconds = Math.Max(0f, seconds);
        shownAt = Time.RealSecondsAsDouble;
        shownSeconds = -1;
        CanClaim = false;
        if (placementLabel != null) placementLabel.Text = $"placement: {placement}";
        if (buttonLabel != null) buttonLabel.Text = CloseCaption;
        if (button?.TargetGraphic is Image image) image.Color = Grey;
        Refresh();
        if (screen != null) screen.SetActive(true);
    }

    public bool IsShown => screen != null && screen.ActiveSelf;

    private void OnButton()
    {
        if (!IsShown) return;
        bool claimed = CanClaim;
        // Hidden before the service is told, because FinishDisplay raises the reward and close
        // events in place. A listener that shows another ad from there would otherwise have its
        // screen switched off again.
        if (screen != null) screen.SetActive(false);
        service?.FinishDisplay(claimed);
    }

    protected internal override void Update()
    {
        // Runs whether or not an ad is visible, since initialisation and load answers also wait in
        // this queue.
        service?.Pump();
        if (IsShown) Refresh();
    }

    // Texts change once a second, so the countdown allocates only then.
    private void Refresh()
    {
        double left = adSeconds - (Time.RealSecondsAsDouble - shownAt);
        // A zero-length ad gets a full bar, which also avoids dividing by zero. With 5 seconds and
        // 1.2 gone, 3.8 are left and the bar stands at 0.24.
        if (progressFill != null) progressFill.FillAmount = adSeconds <= 0f ? 1f : (float)Math.Clamp(1d - left / adSeconds, 0d, 1d);
        // Rounded up, so 3.8 left reads 4 and 0.2 still reads 1; 0 appears only once the full time
        // has passed.
        int seconds = (int)Math.Ceiling(Math.Max(0d, left));
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        if (countdownLabel != null) countdownLabel.Text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Reached only when the shown number changes, so the switch to Claim happens once, in the
        // same call that writes 0.
        if (seconds > 0 || CanClaim) return;
        CanClaim = true;
        if (buttonLabel != null) buttonLabel.Text = ClaimCaption;
        if (button?.TargetGraphic is Image image) image.Color = Gold;
    }
}
