using System.Globalization;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.UI;

/// <summary>
/// A one-line text field. A click (or <see cref="ActivateInputField"/>) focuses it; typed letters of any
/// script go in at the caret up to the character limit, counted in the characters a player sees (a
/// letter with its accents is one); Left, Right, Home and End move the caret, Backspace and Delete remove
/// (held, they repeat), Ctrl+V pastes one line of the clipboard. Enter submits the edit, Escape cancels
/// it and puts back the text it began with; either ends the edit. The text is shown as typed, never as
/// mark-up, and the placeholder shows while it is empty and unfocused.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    /// <summary>Real seconds a held key waits before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;

    private UIEvent<string>? onValueChanged;
    private UIEvent<string>? onEndEdit;
    private UIEvent<string>? onSubmit;
    private UIEvent? onCancel;
    private string text = "";
    private int caret;
    private string editStart = "";
    private bool wasFocused;
    private string shown = "";
    private char pendingHigh;
    private bool refusedLast;
    private Label? textComponent;
    private Key heldKey;
    private double nextRepeat;
    private double blinkFrom;

    /// <summary>The label that shows the text; it never reads the text as mark-up.</summary>
    public Label? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value is not null) value.RichText = false;
            shown = "\0";
        }
    }

    public Label? Placeholder { get; set; }

    /// <summary>The caret's bar, placed at the caret over the text label; without one a '|' is drawn into the text.</summary>
    public Graphic? Caret { get; set; }

    /// <summary>At most this many characters as a player counts them; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UIEvent<string> OnValueChanged =>
        onValueChanged is not null && ReferenceEquals(onValueChanged.Owner, this) ? onValueChanged : onValueChanged = new UIEvent<string>(this);

    /// <summary>The edit ended, however (Enter, Escape, a click elsewhere), with the text as it stands.</summary>
    public UIEvent<string> OnEndEdit =>
        onEndEdit is not null && ReferenceEquals(onEndEdit.Owner, this) ? onEndEdit : onEndEdit = new UIEvent<string>(this);

    // Made with the field, as a button's click is: Enter and Escape are listened to when its panel first starts.
    public InputField()
    {
        onSubmit = new UIEvent<string>(this);
        onCancel = new UIEvent(this);
    }

    /// <summary>Enter ended the edit.</summary>
    public UIEvent<string> OnSubmit =>
        onSubmit is not null && ReferenceEquals(onSubmit.Owner, this) ? onSubmit : onSubmit = new UIEvent<string>(this);

    /// <summary>Escape ended the edit; the text is back to what it was when the edit began.</summary>
    public UIEvent OnCancel =>
        onCancel is not null && ReferenceEquals(onCancel.Owner, this) ? onCancel : onCancel = new UIEvent(this);

    public string Text
    {
        get => text;
        set
        {
            string v = Clip(value ?? "", CharacterLimit);
            caret = Math.Min(caret, v.Length);
            if (!IsBoundary(v, caret)) caret = v.Length;
            if (v == text) return;
            text = v;
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>Where the caret stands, in UTF-16 units from the start; always between two characters a player sees.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            int at = Math.Clamp(value, 0, text.Length);
            while (!IsBoundary(text, at)) at--;
            caret = at;
            refusedLast = false;
            blinkFrom = Time.RealSecondsAsDouble;
        }
    }

    public bool IsFocused => EventSystem.Current?.Selected == GameObject;

    /// <summary>The characters a player sees in the text (a letter with its combining marks counts once).</summary>
    public static int VisibleLength(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i += StringInfo.GetNextTextElementLength(s, i)) n++;
        return n;
    }

    /// <summary>The text cut after its first <paramref name="limit"/> visible characters (0: no limit).</summary>
    public static string Clip(string s, int limit)
    {
        if (limit <= 0) return s;
        int i = 0;
        for (int n = 0; n < limit && i < s.Length; n++) i += StringInfo.GetNextTextElementLength(s, i);
        return i >= s.Length ? s : s[..i];
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || IsFocused) return;
        ActivateInputField();
    }

    /// <summary>Focuses the field for typing, the caret at the end; letters typed before it are not for it.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        while (Input.TryReadChar(out _)) { }
        pendingHigh = '\0';
        EventSystem.Current?.SetSelected(GameObject);
        CaretPosition = text.Length;
    }

    public void DeactivateField()
    {
        if (IsFocused) EventSystem.Current?.SetSelected(null);
    }

    protected internal override void Update()
    {
        bool focused = IsFocused && IsInteractable();
        if (focused && !wasFocused) editStart = text;
        if (focused) Edit();
        bool nowFocused = IsFocused;
        // An edit begun and ended within this frame (focused from code, Enter typed) ends too.
        if ((wasFocused || focused) && !nowFocused) OnEndEdit.Invoke(text);
        wasFocused = nowFocused;
        Show(nowFocused);
    }

    private void Edit()
    {
        while (Input.TryReadChar(out char c))
        {
            if (char.IsHighSurrogate(c)) { pendingHigh = c; continue; }
            if (char.IsLowSurrogate(c))
            {
                if (pendingHigh != '\0') Insert(new string([pendingHigh, c]));
                pendingHigh = '\0';
                continue;
            }
            pendingHigh = '\0';
            if (c == '\b') DeleteBefore();
            else if (c == '\r' || c == '\n') { Submit(); return; }
            else if (c == '\u001b') { Cancel(); return; }
            else if (Accepts(c)) Insert(c.ToString());
        }
        if (Input.GetKeyDown(Key.Escape)) { Cancel(); return; }
        if (Input.GetKeyDown(Key.Enter)) { Submit(); return; }
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.GetKeyDown(Key.V)) Paste(Clipboard.GetText());
        if (Input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (Input.GetKeyDown(Key.End)) CaretPosition = text.Length;
        if (Pressed(Key.Backspace)) DeleteBefore();
        if (Pressed(Key.Delete)) DeleteAfter();
        if (Pressed(Key.Left)) CaretPosition = PreviousBoundary(text, caret);
        if (Pressed(Key.Right) && caret < text.Length) CaretPosition = caret + StringInfo.GetNextTextElementLength(text, caret);
    }

    // Pressed this frame, or held long enough to repeat, in real time so a paused game types too.
    private bool Pressed(Key key)
    {
        double now = Time.RealSecondsAsDouble;
        if (Input.GetKeyDown(key))
        {
            heldKey = key;
            nextRepeat = now + RepeatDelay;
            return true;
        }
        if (heldKey != key) return false;
        if (!Input.GetKey(key)) { heldKey = Key.None; return false; }
        if (now < nextRepeat) return false;
        nextRepeat = now + RepeatInterval;
        return true;
    }

    private void Submit()
    {
        EventSystem.Current?.SetSelected(null);
        OnSubmit.Invoke(text);
    }

    private void Cancel()
    {
        Text = editStart;
        CaretPosition = text.Length;
        EventSystem.Current?.SetSelected(null);
        OnCancel.Invoke();
    }

    /// <summary>Inserts one line of pasted text at the caret, as much of it as the limit leaves room for.</summary>
    public void Paste(string? pasted)
    {
        if (string.IsNullOrEmpty(pasted)) return;
        var clean = new System.Text.StringBuilder(pasted.Length);
        for (int i = 0; i < pasted.Length; i++)
        {
            char c = pasted[i];
            if (char.IsHighSurrogate(c) && i + 1 < pasted.Length && char.IsLowSurrogate(pasted[i + 1])) { clean.Append(c).Append(pasted[++i]); continue; }
            // A pasted line break or tab becomes a space: the field is one line.
            if (c is '\r' or '\n' or '\t') { if (clean.Length > 0 && clean[^1] != ' ') clean.Append(' '); continue; }
            if (Accepts(c)) clean.Append(c);
        }
        Insert(clean.ToString());
    }

    // Control and format characters and unpaired halves are never part of a name a player types.
    private static bool Accepts(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return false;
        var category = char.GetUnicodeCategory(c);
        return category is not (UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
    }

    private void Insert(string piece)
    {
        if (piece.Length == 0) return;
        if (refusedLast && IsMark(piece[0])) return;
        refusedLast = false;
        string before = text[..caret], after = text[caret..];
        string result = before + piece + after;
        if (CharacterLimit > 0 && VisibleLength(result) > CharacterLimit)
        {
            // Only as much of the piece as still fits, a whole character at a time.
            int taken = 0;
            for (int i = 0; i < piece.Length;)
            {
                int next = i + StringInfo.GetNextTextElementLength(piece, i);
                if (VisibleLength(before + piece[..next] + after) > CharacterLimit) break;
                taken = i = next;
            }
            // The accents typed after a letter the limit refused are that letter's, not the last one's.
            refusedLast = true;
            if (taken == 0) return;
            piece = piece[..taken];
            result = before + piece + after;
        }
        bool refused = refusedLast;
        caret += piece.Length;
        Text = result;
        CaretPosition = caret;
        refusedLast = refused;
    }

    private static bool IsMark(char c) =>
        char.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private void DeleteBefore()
    {
        if (caret == 0) return;
        int from = PreviousBoundary(text, caret);
        string result = text[..from] + text[caret..];
        caret = from;
        Text = result;
        CaretPosition = from;
    }

    private void DeleteAfter()
    {
        if (caret >= text.Length) return;
        int to = caret + StringInfo.GetNextTextElementLength(text, caret);
        Text = text[..caret] + text[to..];
        CaretPosition = caret;
    }

    private static int PreviousBoundary(string s, int at)
    {
        int last = 0;
        for (int i = 0; i < at && i < s.Length; i += StringInfo.GetNextTextElementLength(s, i)) last = i;
        return at <= 0 ? 0 : last;
    }

    private static bool IsBoundary(string s, int at)
    {
        if (at <= 0 || at >= s.Length) return true;
        for (int i = 0; i < s.Length; i += StringInfo.GetNextTextElementLength(s, i))
        {
            if (i == at) return true;
            if (i > at) return false;
        }
        return false;
    }

    private void Show(bool focused)
    {
        // The caret shows at once after each move, then blinks twice a second in real time (a paused game still shows it).
        bool caretOn = focused && ((int)((Time.RealSecondsAsDouble - blinkFrom) * 2.0) & 1) == 0;
        string want = caretOn && Caret is null ? text[..caret] + "|" + text[caret..] : text;
        if (textComponent is not null && want != shown)
        {
            textComponent.Text = want;
            shown = want;
        }
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0 && !focused;
        if (Caret is null) return;
        Caret.Enabled = caretOn;
        if (caretOn && textComponent is not null) PlaceCaret(textComponent);
    }

    // The caret stands after the letters before it, on the text's first line as the label aligns it.
    private void PlaceCaret(Label label)
    {
        var layout = label.Layout;
        var box = label.RectTransform.Size;
        float size = layout.FontSize > 0f ? layout.FontSize : label.FontSize;
        var metrics = FontMetrics.Current;
        float before = 0f;
        for (int i = 0; i < caret; i++) before += metrics.Advance(text[i], size);
        float width = layout.Width;
        int col = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float x = col switch { 0 => 0f, 1 => (box.X - width) / 2f, _ => box.X - width } + before;
        float lineHeight = metrics.LineHeight(size);
        float top = row switch { 0 => 0f, 1 => (box.Y - lineHeight) / 2f, _ => box.Y - lineHeight };
        var rt = Caret!.RectTransform;
        if (rt.Parent != label.Transform) rt.SetParent(label.Transform, false);
        rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0f, 1f);
        rt.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        rt.SizeDelta = new System.Numerics.Vector2(MathF.Max(3f, size * 0.07f), lineHeight * 0.9f);
        rt.AnchoredPosition = new System.Numerics.Vector2(x, -top - lineHeight * 0.05f);
    }
}
