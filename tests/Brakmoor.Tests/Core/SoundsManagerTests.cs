/*
 * Checks which clips SoundsManager starts, how loud they are and how many vibration pulses go with
 * them. Each test builds a ServicesScene and acts through the manager's methods, through level
 * events raised on LevelBus, or through objects that sound when shown or tapped. Nothing is heard:
 * results are read from the silent audio backend, which records started clips and live voices, and
 * from the haptics' pulse count. ClipsOf at the end maps an id to its clips and also serves tests
 * outside this class.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Audio;
using Brakmoor.Run;
using static Brakmoor.Core.SoundsManager;

namespace Brakmoor.Tests.Core;

public sealed class SoundsManagerTests
{
    /// <summary>
    /// Looping sources such as the ambience are counted too, so tests compare with a count taken
    /// just before they act.
    /// </summary>
    private static int OneShotsPlayed(ServicesScene scene) => scene.audio.Started.Count;

    // Pulses asked for through PlaySound, with the id's set as authored and with it emptied.
    [Theory]
    [InlineData(SoundId.OpenChest, 2, 1)]
    [InlineData(SoundId.Coins, 2, 1)]
    [InlineData(SoundId.Click, 1, 0)]
    [InlineData(SoundId.Menu, 1, 0)]
    [InlineData(SoundId.ItemShow, 0, 0)]
    [InlineData(SoundId.IventShow, 1, 1)]
    [InlineData(SoundId.LevelUp, 1, 1)]
    [InlineData(SoundId.Congratulations1, 1, 1)]
    [InlineData(SoundId.Congratulations2, 1, 1)]
    [InlineData(SoundId.Death, 1, 0)]
    public void Each_id_asks_for_its_pulses_with_or_without_clips(SoundId id, int withClips, int withoutClips)
    {
        // The sound is played twice in one scene, first with its clips and then without, and the
        // pulses add up. OpenChest gives 2 and then 1, so 3 in total: one of its pulses depends on
        // a clip being there and one does not. Click gives 1 and then 0.
        using var scene = new ServicesScene();
        int before = OneShotsPlayed(scene);
        scene.sounds.PlaySound(id);
        Assert.Equal(withClips, scene.MediumPulses);
        Assert.Equal(before + 1, OneShotsPlayed(scene));

        // These sets and levelUp cover the ids in the table above. Both congratulations ids draw
        // on one list, the first and second clip, so one Clear empties both.
        foreach (var set in new[] { scene.sounds.openChestClips, scene.sounds.coinsClips, scene.sounds.clickClips, scene.sounds.menuSelectClips,
                     scene.sounds.itemShowClips, scene.sounds.iventShowClips, scene.sounds.congratulationsClip, scene.sounds.deathClips })
            set.Clear();
        scene.sounds.levelUp = null;
        scene.sounds.PlaySound(id);
        Assert.Equal(withClips + withoutClips, scene.MediumPulses);
        // Still one start in all: the second call found no clip and must start nothing, even where
        // it pulses.
        Assert.Equal(before + 1, OneShotsPlayed(scene));
    }

    /// <summary>
    /// A cast lets any int through as a SoundId, so PlaySound itself has to turn away values it has
    /// no entry for.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(21)]
    public void An_id_outside_the_table_does_nothing(int id)
    {
        using var scene = new ServicesScene();
        int before = OneShotsPlayed(scene);
        scene.sounds.PlaySound((SoundId)id);
        Assert.Equal(before, OneShotsPlayed(scene));
        Assert.Equal(0, scene.MediumPulses);
    }

    [Fact]
    public void Vibration_off_silences_every_pulse()
    {
        using var scene = new ServicesScene();
        scene.settings.toggleVibration!.SetIsOnWithoutNotify(false);
        // OpenChest gives two pulses with vibration on, one of them without needing a clip, so
        // zero shows that both are held back.
        scene.sounds.PlaySound(SoundId.OpenChest);
        Assert.Equal(0, scene.MediumPulses);
    }

    [Fact]
    public void The_item_card_is_louder_while_a_level_runs()
    {
        using var scene = new ServicesScene();
        var clip = scene.sounds.itemCardClips[0];
        // Takes the maximum because the voice from the first card may still be listed when the
        // second starts: with volumes 2 and 5 it gives 5.
        float Loudest() => scene.audio.Voices.Values.Where(v => ReferenceEquals(v.Clip, clip)).Max(v => v.Volume);

        scene.sounds.PlayItemCardSound();
        Assert.Equal(2f, Loudest(), 3);
        LevelBus.RaiseLevelStart();
        scene.sounds.PlayItemCardSound();
        Assert.Equal(5f, Loudest(), 3);
        LevelBus.RaiseLevelCompleted(true);
        Assert.False(scene.sounds.inLevel);
        // The level is started again so that losing it has something to end; otherwise inLevel
        // would still be false from the completion above.
        LevelBus.RaiseLevelStart();
        LevelBus.RaiseLevelLost();
        Assert.False(scene.sounds.inLevel);
    }

    /// <summary>
    /// The scene has three chapters of five levels, so index 5 is the first level of the second
    /// chapter, 12 falls in the third (10 to 14), and 99 lies past the last index, 14.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    [InlineData(12, 2)]
    [InlineData(99, 0)] // beyond every chapter: the first chapter's ambience
    public void The_ambience_follows_the_chapter_of_the_level(int levelIndex, int ambient)
    {
        using var scene = new ServicesScene(levelIndex: levelIndex);
        LevelBus.RaiseLevelStart();
        Assert.Same(scene.sounds.ambientClips[ambient], scene.sounds.ambientSoundSource!.Clip);
        Assert.True(scene.sounds.ambientSoundSource.IsPlaying);
        LevelBus.RaiseLevelLost();
        Assert.True(scene.sounds.ambientSoundSource.IsPaused);
    }

    [Fact]
    public void Disabling_and_enabling_the_manager_does_not_hear_a_level_start_twice()
    {
        using var scene = new ServicesScene();
        scene.sounds.Enabled = false;
        // If disabling left the old subscription in place, enabling would add a second one and the
        // level start would be heard twice.
        scene.sounds.Enabled = true;
        int before = OneShotsPlayed(scene);
        LevelBus.RaiseLevelStart();
        Assert.Equal(before + 1, OneShotsPlayed(scene)); // the ambience started once
    }

    [Fact]
    public void Footsteps_restart_from_the_top_and_the_lobby_music_resumes_where_it_stopped()
    {
        using var scene = new ServicesScene();
        var steps = scene.sounds.stepsSoundSource!;
        scene.sounds.PlayStepSound();
        scene.host.AdvanceRealSeconds(0.5f);
        scene.sounds.PlayStepSound(); // already walking: no restart
        // Half a second has played, so a restart would have put the time back to 0. The limit of
        // 0.4 leaves some slack for the length of a frame.
        Assert.True(steps.Time > 0.4f);
        scene.sounds.StopStepSound();
        scene.sounds.PlayStepSound();
        Assert.Equal(0f, steps.Time);

        var lobby = scene.sounds.lobbyMusicSource!;
        scene.sounds.PlayLobbyMusic();
        scene.host.AdvanceRealSeconds(2f);
        scene.sounds.StopLobbyMusic();
        float heldAt = lobby.Time;
        scene.sounds.PlayLobbyMusic();
        Assert.True(lobby.IsPlaying);
        // The host does not advance between stopping and playing, so the two times can be compared
        // exactly.
        Assert.Equal(heldAt, lobby.Time);
    }

    [Fact]
    public void Every_id_has_clips_and_the_three_chapters_their_own_ambience()
    {
        using var scene = new ServicesScene();
        var sounds = scene.sounds;
        // Walks the ids by number from Menu to Death. ClipsOf answers an id it does not list with
        // the death clips, so a new id needs its own arm there to be really checked.
        for (var id = SoundId.Menu; id <= SoundId.Death; id++) Assert.NotEmpty(ClipsOf(sounds, id));
        Assert.Equal(3, sounds.ambientClips.Distinct().Count());
        Assert.True(sounds.audioSourceMusic!.Loop && sounds.stepsSoundSource!.Loop && sounds.lobbyMusicSource!.Loop);
    }

    [Fact]
    public void Objects_that_sound_when_shown_or_clicked()
    {
        using var scene = new ServicesScene();
        // Declared out here because the build callback fills them in and the checks after it still
        // need them.
        SoundCustomOnEnable custom = null!;
        Brakmoor.Platform.Objects.GameObject own = null!;
        Brakmoor.Platform.UI.RectTransform button = null!;
        scene.host.Build(() =>
        {
            new Brakmoor.Platform.Objects.GameObject("Event Card").AddComponent<SoundOnEnable>().soundId = SoundId.IventShow;
            own = new Brakmoor.Platform.Objects.GameObject("Sparkle");
            custom = own.AddComponent<SoundCustomOnEnable>();
            custom.soundClip = scene.sounds.coinsClips[0];
            button = Brakmoor.Platform.UI.UiBuilder.Rect(scene.canvas.Transform, "Ok", new System.Numerics.Vector2(200f, 200f));
            button.GameObject.AddComponent<Brakmoor.Platform.UI.Image>();
            button.GameObject.AddComponent<Brakmoor.Platform.UI.Button>();
            button.GameObject.AddComponent<SoundClick>();
        });
        scene.host.Step();
        Assert.Equal(1, scene.MediumPulses); // the event card's +1; its own play gives none

        own.SetActive(false);
        own.SetActive(true);
        Assert.Single(own.GetComponents<AudioSource>()); // its source is added once
        // One start came from being shown in the build and one from being switched on again, both
        // through the same source and without a pulse.
        Assert.Equal(2, scene.audio.Started.Count(c => ReferenceEquals(c, custom.soundClip)));
        Assert.Equal(1, scene.MediumPulses);

        // The tap adds one pulse to the event card's, which makes two.
        scene.Tap(button);
        Assert.Equal(2, scene.MediumPulses);
        Assert.Contains(scene.audio.Started, c => scene.sounds.clickClips.Contains(c));
    }

    /// <summary>The clips an id plays.</summary>
    internal static IReadOnlyList<AudioClip> ClipsOf(SoundsManager s, SoundId id) => id switch
    {
        SoundId.Menu => s.menuSelectClips,
        SoundId.Page => s.pageClips,
        SoundId.PlayerAttack => s.playerAttackClips,
        SoundId.OpenChest => s.openChestClips,
        SoundId.AbilitiesOpenPanel => s.abilityOpenPanelClips,
        SoundId.AbilitySelect => s.abilitySelectClips,
        SoundId.AbilityUp => s.abilityUpClips,
        SoundId.StartLevel => s.levelClips,
        SoundId.LevelUp => s.levelUp is null ? [] : [s.levelUp],
        SoundId.Congratulations1 => s.congratulationsClip.Take(1).ToList(),
        SoundId.Congratulations2 => s.congratulationsClip.Skip(1).Take(1).ToList(),
        SoundId.Click => s.clickClips,
        SoundId.ItemCard => s.itemCardClips,
        SoundId.Swipe => s.swipeClips,
        SoundId.Coins => s.coinsClips,
        SoundId.ItemShow => s.itemShowClips,
        SoundId.IventShow => s.iventShowClips,
        SoundId.BossUI => s.bossUIClips,
        SoundId.Building => s.buildingClips,
        SoundId.DestroyBuilding => s.destroyBuildingClips,
        _ => s.deathClips,
    };
}
