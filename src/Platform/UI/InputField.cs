using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.UI;

/// <summary>
/// A one-line text field: a click focuses it, typed letters go in up to the character limit,
/// Backspace removes, Enter ends the edit. Its label shows the text (or the placeholder when empty).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private UIEvent<string>? onValueChanged;
    private UIEvent<string>? onEndEdit;
    private string text = "";
    private bool wasFocused;
    private string shown = "";

    public Label? TextComponent { get; set; }
    public Label? Placeholder { get; set; }

    /// <summary>At most this many characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UIEvent<string> OnValueChanged =>
        onValueChanged is not null && ReferenceEquals(onValueChanged.Owner, this) ? onValueChanged : onValueChanged = new UIEvent<string>(this);

    public UIEvent<string> OnEndEdit =>
        onEndEdit is not null && ReferenceEquals(onEndEdit.Owner, this) ? onEndEdit : onEndEdit = new UIEvent<string>(this);

    public string Text
    {
        get => text;
        set
        {
            string v = Limit(value ?? "");
            if (v == text) return;
            text = v;
            OnValueChanged.Invoke(text);
        }
    }

    public bool IsFocused => EventSystem.Current?.Selected == GameObject;

    private string Limit(string v) => CharacterLimit > 0 && v.Length > CharacterLimit ? v[..CharacterLimit] : v;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // Letters typed before the field had focus are not for it.
        while (Input.TryReadChar(out _)) { }
        EventSystem.Current?.SetSelected(GameObject);
    }

    public void DeactivateField()
    {
        if (IsFocused) EventSystem.Current?.SetSelected(null);
    }

    protected internal override void Update()
    {
        bool focused = IsFocused && IsInteractable();
        if (focused)
        {
            var edited = text;
            while (Input.TryReadChar(out char c))
            {
                if (c == '\b') { if (edited.Length > 0) edited = edited[..^1]; }
                else if (c == '\r' || c == '\n') { EventSystem.Current?.SetSelected(null); break; }
                else if (!char.IsControl(c)) edited += c;
            }
            if (Input.GetKeyDown(Key.Backspace) && edited.Length > 0) edited = edited[..^1];
            Text = edited;
            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape)) EventSystem.Current?.SetSelected(null);
        }
        bool nowFocused = IsFocused;
        if (wasFocused && !nowFocused) OnEndEdit.Invoke(text);
        wasFocused = nowFocused;
        Show(nowFocused);
    }

    private void Show(bool focused)
    {
        // A caret blinking twice a second in real time, so a paused game still shows it.
        bool caret = focused && ((int)(Time.RealSeconds * 2f) & 1) == 0;
        string want = caret ? text + "|" : text;
        if (TextComponent is not null && want != shown)
        {
            TextComponent.Text = want;
            shown = want;
        }
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0 && !focused;
    }
}
