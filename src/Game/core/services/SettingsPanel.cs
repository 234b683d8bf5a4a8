using Brakmoor.Platform;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The settings screen: the vibration, sound and music switches kept in the stored settings, the
/// gate every haptic pulse passes, and the progress reset behind a confirmation. The game is
/// paused while the screen is open.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    public const string VibrationKey = "VibrationSetting";
    public const string MusicKey = "MusicSetting";
    public const string SoundsKey = "SoundsSetting";

    public static SettingsPanel? instance;

    public GameObject? panel;
    public Toggle? toggleVibration;
    public Toggle? toggleMusic;
    public Toggle? toggleSounds;
    public GameObject? resetUI;
    public Button? closeButton;
    public Button? buttonRestart;
    public Button? buttonNo;
    public Button? buttonYes;

    /// <summary>Builds the scene again after the progress reset (wired by the boot); without it the reset only wipes the store.</summary>
    public Action? rebuildScene;

    /// <summary>The persistent pause manager, wired by the builder; the scene's instance otherwise.</summary>
    public PauseManager? pauseManager;

    private bool resetRequested;

    private PauseManager? Pauses => pauseManager ? pauseManager : PauseManager.instance;

    protected override void Start()
    {
        Singletons.Claim(ref instance, this);
        if (closeButton)
        {
            closeButton!.OnClick.RemoveAllListeners();
            closeButton.OnClick.AddListener(ClosePanel);
        }
        // Set before the handlers are attached: starting up stores nothing and plays nothing.
        toggleVibration?.SetIsOnWithoutNotify(IsStoredOn(VibrationKey));
        toggleSounds?.SetIsOnWithoutNotify(IsStoredOn(SoundsKey));
        toggleMusic?.SetIsOnWithoutNotify(IsStoredOn(MusicKey));
        PlayMusic(toggleMusic?.IsOn ?? true);
        ApplySoundsState(toggleSounds?.IsOn ?? true);
        toggleVibration?.OnValueChanged.AddListener(SetVibration);
        toggleSounds?.OnValueChanged.AddListener(SetSounds);
        toggleMusic?.OnValueChanged.AddListener(SetMusic);
        buttonNo?.OnClick.AddListener(No);
        buttonYes?.OnClick.AddListener(Yes);
        buttonRestart?.OnClick.AddListener(Restart);
    }

    // A screen switched off with its parent must not leave the game frozen.
    protected override void OnDisable()
    {
        var pauses = Pauses;
        if (pauses) pauses!.RemovePause(PauseManager.SettingsPanelRequester);
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public bool IsOpen => panel && panel!.ActiveSelf;

    public void OpenPanel()
    {
        panel?.SetActive(true);
        var pauses = Pauses;
        if (pauses) pauses!.RequestPause(PauseManager.SettingsPanelRequester);
        PlayClick();
    }

    public void ClosePanel()
    {
        panel?.SetActive(false);
        resetUI?.SetActive(false);
        var pauses = Pauses;
        if (pauses) pauses!.RemovePause(PauseManager.SettingsPanelRequester);
        PlayClick();
    }

    public void SetVibration(bool on)
    {
        Store(VibrationKey, on);
        PlayClick();
    }

    public void SetSounds(bool on)
    {
        Store(SoundsKey, on);
        ApplySoundsState(on);
        PlayClick();
    }

    public void SetMusic(bool on)
    {
        Store(MusicKey, on);
        PlayMusic(on);
        PlayClick();
    }

    /// <summary>One medium pulse while the vibration switch is on.</summary>
    public void Vibrate()
    {
        if (toggleVibration && toggleVibration!.IsOn) SafeHapticFeedback.MediumFeedback();
    }

    public void PlayMusic(bool isOn)
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlayMusic(isOn);
    }

    /// <summary>
    /// Sound off mutes every source, the music too, and every source made while it stays off (the
    /// pooled effects and the objects that add their own source when first shown).
    /// </summary>
    public void ApplySoundsState(bool isOn) => AudioSystem.Current?.MuteScene(!isOn);

    public void Restart()
    {
        PlayClick();
        resetUI?.SetActive(true);
    }

    public void No()
    {
        PlayClick();
        resetUI?.SetActive(false);
    }

    /// <summary>
    /// Wipes everything stored and starts the scene again. The old scene is taken down first, so that
    /// nothing it saves on its way out lands in the wiped store; the empty store is then written in one
    /// piece and the new scene built on it.
    /// </summary>
    public void Yes()
    {
        PlayClick();
        if (resetRequested) return;
        resetRequested = true;
        Log.Info("[SettingsPanel] Resetting all progress");
        var rebuild = rebuildScene;
        SaveLoad.ResetTutorial(tutorial);
        Scene.Active.ReloadAtEndOfFrame(() =>
        {
            StoredSettings.DeleteAll();
            StoredSettings.Save();
            rebuild?.Invoke();
        });
    }

    private static bool IsStoredOn(string key) => !StoredSettings.HasKey(key) || StoredSettings.GetInt(key, 1) == 1;

    // Flushed at once: a switch the player set must survive a crash.
    private static void Store(string key, bool on)
    {
        StoredSettings.SetInt(key, on ? 1 : 0);
        StoredSettings.Save();
    }

    private static void PlayClick()
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlayClickSound();
    }
}
