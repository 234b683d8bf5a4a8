/*
 * Creates the object tree for showing and changing the player's name and stores its working parts
 * in one GearTabUI, which the menu builder keeps as its gear tab. Build makes the row on the gear
 * page first, because the GearTabUI sits on that row, then passes it to BuildPanel, which fills in
 * the field, the two buttons and the panel. The row moves and hides with its page, while the panel
 * hangs from the canvas. No click handlers are attached here; the controls are only handed over.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Shell;

/// <summary>
/// Builds the player's name on the gear page (the name and its edit button, at the top between the slot
/// columns) and the name panel over the whole canvas: a text field with OK and Cancel.
/// </summary>
public static class PlayerNameBuilder
{
    /// <summary>
    /// Names given to the created objects, public so that other code can find them by the same
    /// constants.
    /// </summary>
    public const string RowName = "Player Name", PanelName = "Change Name Panel";
    public const string FieldName = "Name Field", OkName = "Name OK", CancelName = "Name Cancel", EditName = "Edit Name";

    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Parchment = Color.FromHex("#F4E9D8");
    private static readonly Color Faded = Color.FromHex("#B8A894");

    public static GearTabUI Build(RectTransform gearPage, Transform canvas)
    {
        // Between the slot columns, over the dressed hero's head.
        var row = Anchored(gearPage, RowName, new Vector2(0.5f, 1f), new Vector2(0f, GearPageBuilder.SlotsTop - 4f), new Vector2(GearPageBuilder.FigureSize.X - 16f, 96f));
        Image(row, "UI/Panel", Color.FromHex("#3A2A1EF0"), sliced: true);
        var ui = row.GameObject.AddComponent<GearTabUI>();
        // Spans 5% to 80% of the row's width, leaving the right end to the edit button. The text
        // starts empty, since no name is known here.
        var name = Label(Band(row, "Name", new Vector2(0.05f, 0f), new Vector2(0.8f, 1f)), "", 44f, Parchment, TextAnchor.MiddleLeft);
        // A typed name may contain markup characters; with rich text off they show as typed.
        name.RichText = false;
        name.Wrap = false;
        // With wrapping off, a long name stays on one line and shrinks from 44 down to 30 at the
        // smallest.
        name.AutoSize = true;
        name.MinSize = 30f;
        name.MaxSize = 44f;
        ui.playerNameText = name;
        var edit = Anchored(row, EditName, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(84f, 84f));
        var editBack = Image(edit, "UI/Button", Color.FromHex("#8A5A2B"), sliced: true);
        // The icon lets touches through to the button's own graphic beneath it.
        Image(Anchored(edit, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f)), "UI/Edit", Parchment).RaycastTarget = false;
        ui.editNameButton = edit.GameObject.AddComponent<Button>();
        ui.editNameButton.TargetGraphic = editBack;

        BuildPanel(canvas, ui);
        return ui;
    }

    private static void BuildPanel(Transform canvas, GearTabUI ui)
    {
        var panel = Fill(canvas, PanelName);
        // The dim takes every touch, so nothing behind the panel answers while it is open.
        Image(panel, "UI/White", Color.FromHex("#000000B8"));
        var window = Anchored(panel, "Window", new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(900f, 620f));
        Image(window, "UI/Panel", Color.FromHex("#2B1D14"), sliced: true);
        Label(Anchored(window, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 100f)), "Your name", 68f, Gold);

        var box = Anchored(window, FieldName, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(780f, 130f));
        var boxImage = Image(box, "UI/Panel", Color.FromHex("#F4E9D8"), sliced: true);
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = boxImage;
        var text = Label(Band(box, "Text", new Vector2(0.05f, 0f), new Vector2(0.95f, 1f)), "", 56f, Color.FromHex("#2B1D14"), TextAnchor.MiddleLeft);
        text.Wrap = false;
        text.Outline = 0f;
        field.TextComponent = text;
        // Shares the text's band, so the prompt stands just where typing will begin.
        var placeholder = Label(Band(box, "Placeholder", new Vector2(0.05f, 0f), new Vector2(0.95f, 1f)), "Type a name", 50f, Color.FromHex("#7A6A58"), TextAnchor.MiddleLeft);
        placeholder.Outline = 0f;
        field.Placeholder = placeholder;
        // A child of the text's rectangle, so its position is measured in the text's own space.
        var caret = Rect(text.RectTransform, "Caret", new Vector2(4f, 60f)).GameObject.AddComponent<Image>();
        caret.SetSprite("UI/White");
        caret.Color = Color.FromHex("#2B1D14");
        caret.RaycastTarget = false;
        field.Caret = caret;
        ui.nameInputField = field;
        // The number is read from GearTabUI, so the hint follows a change of the limit.
        Label(Anchored(window, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -312f), new Vector2(780f, 56f)), $"Up to {GearTabUI.MaxNameLength} letters", 36f, Faded);

        ui.cancelButton = Button(window, CancelName, "Cancel", new Vector2(-200f, 50f), "#6E6258");
        ui.confirmButton = Button(window, OkName, "OK", new Vector2(200f, 50f), "#5FB648");
        ui.changeNameUI = panel.GameObject;
        // Needs cancelButton already assigned above, as the panel's BackButton is tied to Cancel.
        panel.GameObject.AddComponent<BackButton>().button = ui.cancelButton;
        // The panel starts closed; changeNameUI keeps the reference needed to open it.
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// The pivot is at the bottom centre, so the offset places the middle of the button's lower
    /// edge. At x -200 and 200 with a width of 340, the pair covers -370 to -30 and 30 to 370,
    /// leaving a gap of 60; a wider button needs offsets further apart.
    /// </summary>
    private static Button Button(RectTransform window, string name, string caption, Vector2 at, string colour)
    {
        var rt = Anchored(window, name, new Vector2(0.5f, 0f), at, new Vector2(340f, 130f));
        rt.Pivot = new Vector2(0.5f, 0f);
        var back = Image(rt, "UI/Button", Color.FromHex(colour), sliced: true);
        Label(Fill(rt, "Caption"), caption, 56f, Color.White);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        return button;
    }
}
