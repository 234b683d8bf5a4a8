/*
 * Assembles the settings screen's objects in code and hands them to a SettingsPanel component,
 * which holds the behaviour. Build puts that component on a root it leaves active, hangs the gear
 * and the hideable panel beneath it, and uses the Switch and Button helpers for the repeated
 * controls. Apart from the gear, the controls get no click handler here: SettingsPanel.Start
 * attaches the handlers through the fields, so Build has to fill those before Start runs.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The settings screen on the canvas: a gear button in the top corner opens it; it holds the sound,
/// music and vibration switches, the progress reset with its confirmation, and a close button.
/// </summary>
public static class SettingsPanelBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    private static readonly Vector2 RowSize = new(680f, 130f);

    public static SettingsPanel Build(Transform canvas, PauseManager? pauseManager)
    {
        var root = UiBuilder.Fill(canvas, "Settings");
        // Sits on the root, not on the panel that is hidden below: Start applies the stored sound
        // and music settings, which must not wait until the screen is first opened.
        var settings = root.GameObject.AddComponent<SettingsPanel>();
        // With null here the component falls back to PauseManager.instance.
        settings.pauseManager = pauseManager;

        var gear = UiBuilder.Anchored(root, "Settings Button", TopRight, new Vector2(-24f, -28f), new Vector2(120f, 120f));
        UiBuilder.Image(gear, "UI/Gear", Color.FromHex("#FFFFFF"));
        // SettingsPanel has no field for the gear, so its handler is attached here.
        gear.GameObject.AddComponent<Button>().OnClick.AddListener(settings.OpenPanel);

        var panel = UiBuilder.Fill(root, "Settings Panel");
        UiBuilder.Image(panel, "UI/White", Color.FromHex("#000000A8")); // dims the game and takes the clicks meant for it
        var window = UiBuilder.Anchored(panel, "Window", Centre, Vector2.Zero, new Vector2(820f, 1080f));
        UiBuilder.Image(window, "UI/Panel", Color.FromHex("#3A281BF2"), sliced: true);
        UiBuilder.Label(UiBuilder.Anchored(window, "Title", Top, new Vector2(0f, -50f), new Vector2(700f, 110f)), "Settings", 76f, Color.FromHex("#F1BF37"));

        // Rows are 150 apart and 130 high, which leaves a gap of 20; a fourth switch would go at
        // -660.
        settings.toggleSounds = Switch(window, "Sound", -210f);
        settings.toggleMusic = Switch(window, "Music", -360f);
        settings.toggleVibration = Switch(window, "Vibration", -510f);

        settings.buttonRestart = Button(window, "Reset Progress", "Reset progress", Bottom, new Vector2(0f, 230f), new Vector2(560f, 130f), "#E0705A");
        settings.closeButton = Button(window, "Close", "Close", Bottom, new Vector2(0f, 60f), new Vector2(420f, 130f), "#F1BF37");

        // A child of the panel made after the window, so it lies over the window and disappears
        // with the panel.
        var reset = UiBuilder.Fill(panel, "Reset Confirm");
        UiBuilder.Image(reset, "UI/White", Color.FromHex("#000000B0"));
        var box = UiBuilder.Anchored(reset, "Box", Centre, Vector2.Zero, new Vector2(780f, 620f));
        UiBuilder.Image(box, "UI/Panel", Color.FromHex("#4A3323F8"), sliced: true);
        UiBuilder.Label(UiBuilder.Anchored(box, "Question", Top, new Vector2(0f, -50f), new Vector2(680f, 120f)), "Reset all progress?", 60f, Color.FromHex("#F4E9D8"));
        UiBuilder.Label(UiBuilder.Anchored(box, "Warning", Top, new Vector2(0f, -180f), new Vector2(680f, 180f)),
            "Your gear, gold, village and every setting are lost for good.", 40f, Color.FromHex("#E8CDB0"));
        // The centres are 340 apart and each button is 300 wide, which leaves 40 between No and
        // Yes.
        settings.buttonNo = Button(box, "No", "No", Bottom, new Vector2(-170f, 50f), new Vector2(300f, 130f), "#F1BF37");
        settings.buttonYes = Button(box, "Yes", "Yes, reset", Bottom, new Vector2(170f, 50f), new Vector2(300f, 130f), "#E0705A");

        settings.panel = panel.GameObject;
        settings.resetUI = reset.GameObject;
        // The back key closes the settings, or first the question over them.
        panel.GameObject.AddComponent<BackButton>().button = settings.closeButton;
        reset.GameObject.AddComponent<BackButton>().button = settings.buttonNo;
        // Switched off on its own as well as through the panel, because showing the panel again
        // does not change this object's own state; otherwise the first opening would show the
        // question too.
        reset.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        // The tutorial and rebuildScene fields are still null at this point and are left to the
        // caller.
        return settings;
    }

    /// <summary>A button on the sliced button sprite with a centred caption.</summary>
    internal static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, string colour)
    {
        var rt = UiBuilder.Anchored(parent, name, anchor, position, size);
        UiBuilder.Image(rt, "UI/Button", Color.FromHex(colour), sliced: true);
        // The caption's ink is worked out from the button's colour, so changing the colour string
        // changes both.
        UiBuilder.Label(UiBuilder.Fill(rt, "Caption"), caption, 48f, Label.InkFor(Color.FromHex(colour)));
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>A row with a caption on the left and an on/off switch on the right.</summary>
    private static Toggle Switch(RectTransform window, string caption, float y)
    {
        var row = UiBuilder.Anchored(window, caption + " Row", Top, new Vector2(0f, y), RowSize);
        UiBuilder.Label(UiBuilder.Anchored(row, "Caption", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(420f, 110f)), caption, 54f, Color.FromHex("#F4E9D8"), TextAnchor.MiddleLeft);
        var track = UiBuilder.Anchored(row, caption + " Switch", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(200f, 110f));
        UiBuilder.Image(track, "UI/SwitchOff", Color.FromHex("#FFFFFF"));
        var on = UiBuilder.Fill(track, "On");
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.Graphic = UiBuilder.Image(on, "UI/SwitchOn", Color.FromHex("#FFFFFF"));
        // Clicks go to the track underneath, which carries the toggle and keeps its place in both
        // states.
        toggle.Graphic.RaycastTarget = false;
        // Matches what SettingsPanel reads for a key that was never stored; its Start then sets
        // the stored value.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }
}
