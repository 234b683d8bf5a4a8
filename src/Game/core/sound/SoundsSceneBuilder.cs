/*
 * Creates the SoundsManager object and fills it from a SoundLibrary, the shared one unless the
 * caller passes another. One-shot sets are copied into the manager's lists, while the looping
 * sounds each get a source on a child object, so they can be paused and resumed separately. Build
 * starts no playback itself; the manager does that when its music, level and step methods are
 * called.
 */
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>The sound manager with its sources and the synthesised clip sets of every sound id.</summary>
public static class SoundsSceneBuilder
{
    public const float MusicVolume = 0.3f, AmbientVolume = 0.6f, StepsVolume = 0.5f, LobbyVolume = 0.45f;

    public static SoundsManager Build(IChapterProgress? chapters, SoundLibrary? library = null)
    {
        library ??= SoundLibrary.Shared;
        var go = new GameObject(nameof(SoundsManager));
        // Added before the manager, whose Awake fetches this source with GetComponent; without it
        // the one-shots would be silently skipped.
        go.AddComponent<AudioSource>();
        var sounds = go.AddComponent<SoundsManager>();
        sounds.chaptersManager = chapters;

        sounds.menuSelectClips = Clips(library, SoundLibrary.MenuSelect);
        sounds.pageClips = Clips(library, SoundLibrary.Page);
        sounds.playerAttackClips = Clips(library, SoundLibrary.PlayerAttack);
        sounds.openChestClips = Clips(library, SoundLibrary.OpenChest);
        sounds.abilityOpenPanelClips = Clips(library, SoundLibrary.AbilityOpenPanel);
        sounds.abilitySelectClips = Clips(library, SoundLibrary.AbilitySelect);
        sounds.abilityUpClips = Clips(library, SoundLibrary.AbilityUp);
        sounds.levelClips = Clips(library, SoundLibrary.LevelStart);
        var levelUp = Clips(library, SoundLibrary.LevelUp);
        // The manager holds a single level-up clip, so only the first of the set is used; null
        // makes PlayClip return without a sound.
        sounds.levelUp = levelUp.Count > 0 ? levelUp[0] : null;
        // Order matters: Congratulations1 plays entry 0 and Congratulations2 entry 1.
        sounds.congratulationsClip = Clips(library, SoundLibrary.Congratulations);
        sounds.clickClips = Clips(library, SoundLibrary.Click);
        sounds.itemCardClips = Clips(library, SoundLibrary.ItemCard);
        sounds.swipeClips = Clips(library, SoundLibrary.Swipe);
        sounds.coinsClips = Clips(library, SoundLibrary.Coins);
        sounds.itemShowClips = Clips(library, SoundLibrary.ItemShow);
        sounds.iventShowClips = Clips(library, SoundLibrary.EventShow);
        sounds.bossUIClips = Clips(library, SoundLibrary.BossUI);
        sounds.buildingClips = Clips(library, SoundLibrary.Building);
        sounds.destroyBuildingClips = Clips(library, SoundLibrary.DestroyBuilding);
        sounds.deathClips = Clips(library, SoundLibrary.Death);
        // Indexed by chapter: indexes 1 and 2 take their own entry, and others, such as 3 or -1,
        // take entry 0.
        sounds.ambientClips = Clips(library, SoundLibrary.Ambient);

        sounds.audioSourceMusic = Loop(go, "Music", library, SoundLibrary.Music, MusicVolume);
        // Starts with the first ambience, which SetAmbientSound swaps at level start.
        // PlayBackgroundSound sets inLevel only when this source exists.
        sounds.ambientSoundSource = Loop(go, "Ambient", library, SoundLibrary.Ambient, AmbientVolume);
        sounds.stepsSoundSource = Loop(go, "Steps", library, SoundLibrary.Footsteps, StepsVolume);
        sounds.lobbyMusicSource = Loop(go, "Lobby Music", library, SoundLibrary.LobbyMusic, LobbyVolume);
        return sounds;
    }

    /// <summary>
    /// Copies the list, so edits to the manager's lists leave the library's set alone.
    /// </summary>
    private static List<AudioClip> Clips(SoundLibrary library, string set) => new(library.Get(set).Clips);

    private static AudioSource Loop(GameObject parent, string name, SoundLibrary library, string set, float volume)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var source = go.AddComponent<AudioSource>();
        var clips = library.Get(set).Clips;
        // An empty set leaves the source without a clip.
        source.Clip = clips.Count > 0 ? clips[0] : null;
        source.Loop = true;
        source.Volume = volume;
        return source;
    }
}
