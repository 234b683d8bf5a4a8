using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Shell;

/// <summary>
/// The player's display name on the gear page: a made-up handle on the first run, shown in a label,
/// and changed in a small panel with a text field, OK and Cancel. A name is trimmed and kept to 15
/// characters; an empty one reads "Player". It is shown as typed, never as mark-up.
/// </summary>
public sealed class GearTabUI : Component
{
    public const string PLAYER_NAME_KEY = "PlayerName";
    public const string DEFAULT_PLAYER_NAME = "Player";
    public const string PLAYER_NAME_INITIALIZED_KEY = "PlayerNameInitialized";
    /// <summary>As long as the made-up handles may be.</summary>
    public const int MaxNameLength = NickNameGenerator.MAX_NICKNAME_LENGTH;

    public Button? editNameButton;
    public GameObject? changeNameUI;
    public Button? confirmButton;
    public Button? cancelButton;
    public InputField? nameInputField;
    public Label? playerNameText;
    public string cachedPlayerName = "";

    public bool IsChangeNameUIOpen => changeNameUI is not null && changeNameUI.ActiveSelf;

    // The gear page first shows in play, where the row starts and subscribes: its handlers and the room for
    // their undos are made with it (a copy makes its own as it starts).
    private Action? onEdit, onConfirm, onCancel, onEscape;
    private Action<string>? onSubmit;

    private static readonly Action<Button, Action> StopClick =
        Subscriptions.Kept<Button, Action>(static (b, h) => b.OnClick.RemoveListener(h));
    private static readonly Action<InputField, Action<string>> StopSubmit =
        Subscriptions.Kept<InputField, Action<string>>(static (f, h) => f.OnSubmit.RemoveListener(h));
    private static readonly Action<InputField, Action> StopCancel =
        Subscriptions.Kept<InputField, Action>(static (f, h) => f.OnCancel.RemoveListener(h));

    // Declared, so that the undos above are made before the first row is built rather than when one first starts.
    static GearTabUI() { }

    public GearTabUI()
    {
        onEdit = OnEditNameButtonClicked;
        onConfirm = OnConfirmButtonClicked;
        onCancel = OnCancelButtonClicked;
        onSubmit = OnNameSubmitted;
        onEscape = OnNameEscaped;
        ReserveUndos(onDestroy: 5);
    }

    protected override void Start()
    {
        Bind(editNameButton, onEdit ??= OnEditNameButtonClicked);
        Bind(confirmButton, onConfirm ??= OnConfirmButtonClicked);
        Bind(cancelButton, onCancel ??= OnCancelButtonClicked);
        if (nameInputField is { } field)
        {
            field.CharacterLimit = MaxNameLength;
            // Enter is OK and Escape is Cancel, as a player expects of a name box.
            field.OnSubmit.AddListener(onSubmit ??= OnNameSubmitted);
            UndoOnDestroy(field, onSubmit, StopSubmit);
            field.OnCancel.AddListener(onEscape ??= OnNameEscaped);
            UndoOnDestroy(field, onEscape, StopCancel);
        }
        SetChangeNameUIActive(false);
        InitializePlayerName();
        UpdatePlayerNameDisplay();
    }

    // The page's first drawn frame already shows the name: the label is filled as the page opens, before any Start.
    protected override void OnEnable()
    {
        InitializePlayerName();
        UpdatePlayerNameDisplay();
    }

    private void Bind(Button? button, Action handler)
    {
        if (button is null) return;
        button.OnClick.AddListener(handler);
        UndoOnDestroy(button, handler, StopClick);
    }

    private void OnNameSubmitted(string _)
    {
        if (IsChangeNameUIOpen) OnConfirmButtonClicked();
    }

    private void OnNameEscaped()
    {
        if (IsChangeNameUIOpen) OnCancelButtonClicked();
    }

    public string GetPlayerName()
    {
        if (string.IsNullOrEmpty(cachedPlayerName)) cachedPlayerName = Normalize(StoredSettings.GetString(PLAYER_NAME_KEY, DEFAULT_PLAYER_NAME));
        return cachedPlayerName;
    }

    public void SetPlayerName(string? playerName)
    {
        string name = Normalize(playerName);
        cachedPlayerName = name;
        StoredSettings.SetString(PLAYER_NAME_KEY, name);
        StoredSettings.Save();
    }

    /// <summary>The name as kept: without the blanks around it, at most 15 characters a player sees, "Player" when nothing is left.</summary>
    public static string Normalize(string? name)
    {
        string trimmed = InputField.Clip((name ?? "").Trim(), MaxNameLength).Trim();
        return trimmed.Length == 0 ? DEFAULT_PLAYER_NAME : trimmed;
    }

    /// <summary>
    /// The seed of the first run's name; none seeds it from the clock. The name draws from a random of its
    /// own, so whenever it is made, a seeded game (a picture, the bot, a test) draws the same after it.
    /// </summary>
    public static int? FirstNameSeed { get; set; }

    public void InitializePlayerName()
    {
        if (StoredSettings.GetInt(PLAYER_NAME_INITIALIZED_KEY, 0) == 1) return;
        int seed = FirstNameSeed ?? unchecked((int)Clock.UtcNow.Ticks);
        SetPlayerName(NickNameGenerator.GenerateRandomNickname(new XorShiftRandomSource(seed)));
        StoredSettings.SetInt(PLAYER_NAME_INITIALIZED_KEY, 1);
        StoredSettings.Save();
    }

    public void UpdatePlayerNameDisplay()
    {
        if (playerNameText is null) return;
        playerNameText.RichText = false;
        playerNameText.Text = GetPlayerName();
    }

    public void ShowChangeNameUI()
    {
        SetChangeNameUIActive(true);
        if (nameInputField is { } field)
        {
            field.Text = "";
            field.ActivateInputField();
        }
        PlayMenuSound();
    }

    public void HideChangeNameUI()
    {
        nameInputField?.DeactivateField();
        SetChangeNameUIActive(false);
        PlayMenuSound();
    }

    public void ChangePlayerName()
    {
        if (nameInputField is null) return;
        SetPlayerName(nameInputField.Text.Trim());
        UpdatePlayerNameDisplay();
    }

    public void SetChangeNameUIActive(bool active) => changeNameUI?.SetActive(active);

    public void OnEditNameButtonClicked() => ShowChangeNameUI();

    public void OnConfirmButtonClicked()
    {
        ChangePlayerName();
        HideChangeNameUI();
    }

    public void OnCancelButtonClicked() => HideChangeNameUI();

    public static void PlayMenuSound()
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(SoundsManager.SoundId.Menu);
    }
}
