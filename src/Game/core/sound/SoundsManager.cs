using Brakmoor.Platform;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>
/// The game's sounds: one-shots by id (a random clip of the id's set at the id's volume, most with a
/// haptic pulse), the music, the chapter's ambience while a level runs, the footsteps while the
/// world turns, and the lobby music.
/// </summary>
public sealed class SoundsManager : Component
{
    /// <summary>Stored as an int in authored data.</summary>
    public enum SoundId
    {
        Menu = 0,
        Page = 1,
        PlayerAttack = 2,
        OpenChest = 3,
        AbilitiesOpenPanel = 4,
        AbilitySelect = 5,
        AbilityUp = 6,
        StartLevel = 7,
        LevelUp = 8,
        Congratulations1 = 9,
        Congratulations2 = 10,
        Click = 11,
        ItemCard = 12,
        Swipe = 13,
        Coins = 14,
        ItemShow = 15,
        IventShow = 16,
        BossUI = 17,
        Building = 18,
        DestroyBuilding = 19,
        Death = 20,
    }

    public static SoundsManager? instance;

    public AudioSource? audioSourceMusic;
    public AudioSource? audioSource;
    public List<AudioClip> pageClips = new();
    public AudioClip? levelUp;
    public List<AudioClip> congratulationsClip = new();
    public List<AudioClip> clickClips = new();
    public List<AudioClip> menuSelectClips = new();
    public List<AudioClip> levelClips = new();
    public List<AudioClip> abilityOpenPanelClips = new();
    public List<AudioClip> abilitySelectClips = new();
    public List<AudioClip> abilityUpClips = new();
    public List<AudioClip> playerAttackClips = new();
    public List<AudioClip> openChestClips = new();
    public List<AudioClip> itemCardClips = new();
    public List<AudioClip> swipeClips = new();
    public List<AudioClip> coinsClips = new();
    public List<AudioClip> itemShowClips = new();
    public List<AudioClip> iventShowClips = new();
    public List<AudioClip> bossUIClips = new();
    public List<AudioClip> ambientClips = new();
    public List<AudioClip> buildingClips = new();
    public List<AudioClip> destroyBuildingClips = new();
    public List<AudioClip> deathClips = new();
    public AudioSource? ambientSoundSource;
    public AudioSource? stepsSoundSource;
    public AudioSource? lobbyMusicSource;

    private bool musicOn = true;
    private bool inLobby;

    /// <summary>The chapter of the running level picks the ambience; wired by the builder.</summary>
    public IChapterProgress? chaptersManager;

    /// <summary>True between a level's start and its end; the item-card sound is louder then.</summary>
    public bool inLevel;

    private bool subscribed;

    public AudioSource? MusicSource => audioSourceMusic;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        audioSource = GetComponent<AudioSource>();
    }

    // Subscribed while enabled (not from enable to destroy), so that a disable and enable never doubles them.
    protected override void OnEnable()
    {
        if (subscribed) return;
        subscribed = true;
        LevelBus.LevelStart += PlayBackgroundSound;
        UndoOnDisable(() => LevelBus.LevelStart -= PlayBackgroundSound);
        LevelBus.LevelCompleted += StopBackgroundSound;
        UndoOnDisable(() => LevelBus.LevelCompleted -= StopBackgroundSound);
        LevelBus.LevelLost += StopBackgroundSound;
        UndoOnDisable(() => LevelBus.LevelLost -= StopBackgroundSound);
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    /// <summary>Plays the sound of an id; an id outside the table does nothing.</summary>
    public void PlaySound(SoundId id)
    {
        switch (id)
        {
            case SoundId.Menu: PlayMenuSelectSound(); break;
            case SoundId.Page: PlayPageSound(); break;
            case SoundId.PlayerAttack: PlayPlayerAttackSound(); break;
            case SoundId.OpenChest: PlayOpenChestSound(); Vibrate(); break;
            case SoundId.AbilitiesOpenPanel: PlayAbilityOpenPanelSound(); break;
            case SoundId.AbilitySelect: PlayAbilitySelectSound(); break;
            case SoundId.AbilityUp: PlayAbilityUpSound(); break;
            case SoundId.StartLevel: PlayLevelStartSound(); break;
            case SoundId.LevelUp: PlayClip(levelUp, 1f); Vibrate(); break;
            case SoundId.Congratulations1: PlayClip(Entry(congratulationsClip, 0), 1f); Vibrate(); break;
            case SoundId.Congratulations2: PlayClip(Entry(congratulationsClip, 1), 1f); Vibrate(); break;
            case SoundId.Click: PlayClickSound(); break;
            case SoundId.ItemCard: PlayItemCardSound(); break;
            case SoundId.Swipe: PlaySwipeSound(); break;
            case SoundId.Coins: PlayCoinsSound(); Vibrate(); break;
            case SoundId.ItemShow: PlayItemShowSound(); break;
            case SoundId.IventShow: PlayIventShowSound(); Vibrate(); break;
            case SoundId.BossUI: PlayBossUISound(); break;
            case SoundId.Building: PlayBuildingSound(); break;
            case SoundId.DestroyBuilding: PlayDestroyBuildingSound(); break;
            case SoundId.Death: PlayDeathSound(); break;
        }
    }

    public void PlayMenuSelectSound() => PlayFrom(menuSelectClips, 1f, vibrate: true);
    public void PlayPageSound() => PlayFrom(pageClips, 1f, vibrate: true);
    public void PlayPlayerAttackSound() => PlayFrom(playerAttackClips, 1f, vibrate: true);
    public void PlayOpenChestSound() => PlayFrom(openChestClips, 0.5f, vibrate: true);
    public void PlayAbilityOpenPanelSound() => PlayFrom(abilityOpenPanelClips, 0.5f, vibrate: true);
    public void PlayAbilitySelectSound() => PlayFrom(abilitySelectClips, 1f, vibrate: true);
    public void PlayAbilityUpSound() => PlayFrom(abilityUpClips, 0.75f, vibrate: true);
    public void PlayLevelStartSound() => PlayFrom(levelClips, 0.5f, vibrate: true);
    public void PlayClickSound() => PlayFrom(clickClips, 0.5f, vibrate: true);
    public void Click() => PlayClickSound();
    public void PlayItemCardSound() => PlayFrom(itemCardClips, inLevel ? 5f : 2f, vibrate: true);
    public void PlaySwipeSound() => PlayFrom(swipeClips, 1f, vibrate: true);
    public void PlayCoinsSound() => PlayFrom(coinsClips, 1f, vibrate: true);
    public void PlayItemShowSound() => PlayFrom(itemShowClips, 0.5f, vibrate: false);
    public void PlayIventShowSound() => PlayFrom(iventShowClips, 0.5f, vibrate: false);
    public void PlayBossUISound() => PlayFrom(bossUIClips, 0.5f, vibrate: true);
    public void PlayBuildingSound() => PlayFrom(buildingClips, 0.25f, vibrate: true);
    public void PlayDestroyBuildingSound() => PlayFrom(destroyBuildingClips, 0.25f, vibrate: true);
    public void PlayDeathSound() => PlayFrom(deathClips, 0.5f, vibrate: true);

    /// <summary>Plays (true) or pauses (false) the music; the settings' music switch calls it.</summary>
    public void PlayMusic(bool isOn)
    {
        musicOn = isOn;
        ApplyMusic();
    }

    // One tune at a time: the lobby music in the menu, the road music in a level, neither with the switch off.
    private void ApplyMusic()
    {
        Play(audioSourceMusic, musicOn && !inLobby);
        Play(lobbyMusicSource, musicOn && inLobby);
    }

    private static void Play(AudioSource? source, bool on)
    {
        if (!source) return;
        if (!on)
        {
            if (source!.IsPlaying) source.Pause();
            return;
        }
        if (source!.IsPaused) source.UnPause();
        else if (!source.IsPlaying) source.Play();
    }

    public void PlayBackgroundSound()
    {
        if (!ambientSoundSource) return;
        SetAmbientSound();
        ambientSoundSource!.Play();
        inLevel = true;
    }

    /// <summary>The level ended (the flag of the level event is not needed).</summary>
    public void StopBackgroundSound(bool showReward) => StopBackgroundSound();

    public void StopBackgroundSound()
    {
        if (!ambientSoundSource) return;
        ambientSoundSource!.Pause();
        inLevel = false;
    }

    /// <summary>The ambience of the running level's chapter; the first chapter's outside the three.</summary>
    public void SetAmbientSound()
    {
        if (!ambientSoundSource) return;
        int chapter = Seam.Live(chaptersManager)?.GetChapterIndex() ?? -1;
        int entry = chapter is 1 or 2 ? chapter : 0;
        // Fewer authored ambiences than chapters fall back to the first instead of failing the level start.
        var clip = Entry(ambientClips, entry) ?? Entry(ambientClips, 0);
        if (clip is not null) ambientSoundSource!.Clip = clip;
    }

    public void PlayStepSound()
    {
        if (stepsSoundSource && !stepsSoundSource!.IsPlaying) stepsSoundSource.Play();
    }

    public void StopStepSound()
    {
        if (stepsSoundSource && stepsSoundSource!.IsPlaying) stepsSoundSource.Stop();
    }

    /// <summary>The menu shows: the lobby music starts (or resumes) in place of the road music.</summary>
    public void PlayLobbyMusic()
    {
        inLobby = true;
        ApplyMusic();
    }

    /// <summary>A level starts: the lobby music holds where it was and the road music goes on.</summary>
    public void StopLobbyMusic()
    {
        inLobby = false;
        ApplyMusic();
    }

    private void PlayFrom(List<AudioClip> clips, float volumeScale, bool vibrate)
    {
        if (clips.Count == 0) return;
        PlayClip(clips[GameRandom.LooksRange(0, clips.Count)], volumeScale);
        if (vibrate) Vibrate();
    }

    private void PlayClip(AudioClip? clip, float volumeScale)
    {
        if (clip is null || !audioSource) return;
        audioSource!.PlayOneShot(clip, volumeScale);
    }

    private static AudioClip? Entry(List<AudioClip> clips, int index) => index >= 0 && index < clips.Count ? clips[index] : null;

    private static void Vibrate()
    {
        var settings = SettingsPanel.instance;
        if (settings) settings!.Vibrate();
    }
}
