/*
 * Assembles the settings screen in one pass and returns the SettingsPanel component that holds its
 * parts. Build nests the window and the reset question in a dimmed panel, and makes each of the
 * three setting rows through Switch. Only the gear's click is wired here; the toggles, the other
 * buttons and the two overlays are handed over through the component's fields. Both overlays are
 * left inactive, so just the gear shows at first.
 */
using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The settings screen on the canvas: a gear button in the top corner opens it; it holds the sound,
/// music and vibration switches, the progress reset with its confirmation, and a close button.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>
    /// UiBuild.Rect uses each of these as anchor and pivot at once, so offsets run from the
    /// matching edge or corner of the parent inward: negative y from the top, positive y from the
    /// bottom.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    private static readonly Vector2 RowSize = new(680f, 130f);

    public static SettingsPanel Build(Transform canvas, PauseManager? pauseManager)
    {
        var root = UiBuild.Fill(canvas, "Settings");
        // The component sits on the root, which stays active, and not on the panel that is hidden
        // below.
        var settings = root.GameObject.AddComponent<SettingsPanel>();
        settings.pauseManager = pauseManager;

        // A child of the root beside the panel, so hiding the panel leaves the gear in place to
        // open it again.
        var gear = UiBuild.Rect(root, "Settings Button", TopRight, new Vector2(-36f, -36f), new Vector2(132f, 132f));
        UiBuild.Image(gear, "UI/Gear", "#FFFFFF");
        gear.GameObject.AddComponent<Button>().OnClick.AddListener(settings.OpenPanel);

        var panel = UiBuild.Fill(root, "Settings Panel");
        UiBuild.Image(panel, "UI/White", "#000000A8"); // dims the game and takes the clicks meant for it
        var window = UiBuild.Rect(panel, "Window", Centre, Vector2.Zero, new Vector2(820f, 1080f));
        UiBuild.Image(window, "UI/Panel", "#3A281BF2", sliced: true);
        UiBuild.Label(UiBuild.Rect(window, "Title", Top, new Vector2(0f, -50f), new Vector2(700f, 110f)), "Settings", 76f, "#F1BF37");

        // Rows are 130 high and step by 150, which leaves gaps of 20; the last ends 640 below the
        // window's top, 80 above the reset button.
        settings.toggleSounds = Switch(window, "Sound", -210f);
        settings.toggleMusic = Switch(window, "Music", -360f);
        settings.toggleVibration = Switch(window, "Vibration", -510f);

        settings.buttonRestart = UiBuild.Button(window, "Reset Progress", "Reset progress", Bottom, new Vector2(0f, 230f), new Vector2(560f, 130f), "#E0705A");
        settings.closeButton = UiBuild.Button(window, "Close", "Close", Bottom, new Vector2(0f, 60f), new Vector2(420f, 130f), "#F1BF37");

        // Filling the panel rather than the window lets this second dimmer cover the window's own
        // buttons too.
        var reset = UiBuild.Fill(panel, "Reset Confirm");
        UiBuild.Image(reset, "UI/White", "#000000B0");
        var box = UiBuild.Rect(reset, "Box", Centre, Vector2.Zero, new Vector2(780f, 620f));
        UiBuild.Image(box, "UI/Panel", "#4A3323F8", sliced: true);
        UiBuild.Label(UiBuild.Rect(box, "Question", Top, new Vector2(0f, -50f), new Vector2(680f, 120f)), "Reset all progress?", 60f, "#F4E9D8");
        UiBuild.Label(UiBuild.Rect(box, "Warning", Top, new Vector2(0f, -180f), new Vector2(680f, 180f)),
            "Your gear, gold, village and every setting are lost for good.", 40f, "#E8CDB0");
        settings.buttonNo = UiBuild.Button(box, "No", "No", new Vector2(0.25f, 0f), new Vector2(20f, 50f), new Vector2(300f, 130f), "#F1BF37");
        settings.buttonYes = UiBuild.Button(box, "Yes", "Yes, reset", new Vector2(0.75f, 0f), new Vector2(-20f, 50f), new Vector2(300f, 130f), "#E0705A");

        settings.panel = panel.GameObject;
        settings.resetUI = reset.GameObject;
        // Switched off separately from the panel, so that activating the panel alone does not
        // bring up the question.
        reset.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        return settings;
    }

    /// <summary>A row with a caption on the left and an on/off switch on the right.</summary>
    private static Toggle Switch(RectTransform window, string caption, float y)
    {
        var row = UiBuild.Rect(window, caption + " Row", Top, new Vector2(0f, y), RowSize);
        UiBuild.Label(UiBuild.Rect(row, "Caption", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(420f, 110f)), caption, 54f, "#F4E9D8", TextAnchor.MiddleLeft);
        // Takes x 470 to 670 of the 680 wide row; the caption ends at 430.
        var track = UiBuild.Rect(row, caption + " Switch", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(200f, 110f));
        UiBuild.Image(track, "UI/SwitchOff", "#FFFFFF");
        var on = UiBuild.Fill(track, "On");
        var toggle = track.GameObject.AddComponent<Toggle>();
        // The on picture covers the off picture of the track, which shows again once the toggle
        // hides its graphic.
        toggle.Graphic = UiBuild.Image(on, "UI/SwitchOn", "#FFFFFF");
        // Clicks must reach the track beneath, where the Toggle sits.
        toggle.Graphic.RaycastTarget = false;
        // Starts on without raising a change event.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }
}
