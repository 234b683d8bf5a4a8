/*
 * Checks the settings screen: its three switches, what they do to sound and vibration, how they
 * are stored, and the pause held while the screen is open. Each test builds a ServicesScene, which
 * installs the store, audio backend and haptics as shared services before the screen is made. A
 * restart is played by disposing one scene and building another over the same stored data.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Core;

public sealed class SettingsPanelTests
{
    [Fact]
    public void A_first_launch_has_every_switch_on_the_music_playing_and_nothing_stored()
    {
        var store = new MemoryKeyValueStore();
        using var scene = new ServicesScene(store);
        var s = scene.settings;
        Assert.Same(s, SettingsPanel.instance);
        Assert.True(s.toggleSounds!.IsOn && s.toggleMusic!.IsOn && s.toggleVibration!.IsOn);
        Assert.True(scene.sounds.audioSourceMusic!.IsPlaying);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<AudioSource>(true), a => a.Mute);
        // The switches are on because of their defaults. Nothing may be written until one is
        // changed, and building the screen must not pulse either.
        Assert.False(store.HasKey(SettingsPanel.SoundsKey) || store.HasKey(SettingsPanel.MusicKey) || store.HasKey(SettingsPanel.VibrationKey));
        Assert.Equal(0, scene.MediumPulses);
    }

    [Fact]
    public void Switches_set_by_the_player_survive_a_restart_even_without_a_clean_quit()
    {
        using var folder = new TempFolder();
        using (var first = new ServicesScene(FileKeyValueStore.InFolder(folder.Path)))
        {
            first.settings.OpenPanel();
            first.host.Step();
            first.Tap(first.settings.toggleMusic!);
            first.Tap(first.settings.toggleVibration!);
            // The switch has to act at once, not just at the next launch.
            Assert.False(first.sounds.audioSourceMusic!.IsPlaying);
            // No save on quit: the file store is dropped as a crash would drop it.
        }

        using var again = new ServicesScene(FileKeyValueStore.InFolder(folder.Path));
        Assert.False(again.settings.toggleMusic!.IsOn);
        Assert.False(again.settings.toggleVibration!.IsOn);
        Assert.True(again.settings.toggleSounds!.IsOn);
        Assert.False(again.sounds.audioSourceMusic!.IsPlaying);
        // The fallback is 1, so reading 0 proves the value was really stored.
        Assert.Equal(0, StoredSettings.GetInt(SettingsPanel.MusicKey, 1));
    }

    [Fact]
    public void Sounds_off_mutes_every_source_also_those_made_later_and_a_stored_off_applies_at_start()
    {
        var store = new MemoryKeyValueStore();
        using (var scene = new ServicesScene(store))
        {
            scene.settings.toggleSounds!.IsOn = false;
            Assert.True(scene.sounds.audioSourceMusic!.Mute);
            // This source did not exist when the sounds went off, so muting the sources present at
            // that moment would miss it.
            var later = new GameObject("Chest Sparkle").AddComponent<AudioSource>();
            Assert.True(later.Mute);
            scene.settings.toggleSounds.IsOn = true;
            Assert.False(later.Mute);
            // Left off, so that the next scene on this store starts from a stored off.
            scene.settings.toggleSounds.IsOn = false;
        }
        using var again = new ServicesScene(store);
        Assert.True(again.sounds.lobbyMusicSource!.Mute);
        Assert.True(new GameObject("Late").AddComponent<AudioSource>().Mute);
    }

    [Theory]
    [InlineData(true, 1)]   // switching vibration on: the click pulses at once
    [InlineData(false, 0)]  // switching it off: the click already gives none
    public void The_vibration_switch_gates_its_own_click(bool on, int pulses)
    {
        using var scene = new ServicesScene();
        // The switch is first put in the opposite state without running its handlers, so the
        // assignment below is a real change. With on = true it goes off silently, then on, and
        // gives one pulse.
        scene.settings.toggleVibration!.SetIsOnWithoutNotify(!on);
        scene.settings.toggleVibration.IsOn = on;
        Assert.Equal(pulses, scene.MediumPulses);
        // The fallback -1 is neither state, so a missing value fails both cases.
        Assert.Equal(on ? 1 : 0, StoredSettings.GetInt(SettingsPanel.VibrationKey, -1));
    }

    [Fact]
    public void A_refusing_motor_costs_a_warning_only()
    {
        using var scene = new ServicesScene();
        using var log = new LogCapture();
        scene.haptics.Fail = true;
        // The call has to return normally: an exception from the motor would fail the test here.
        scene.sounds.PlayClickSound();
        Assert.True(log.Contains("Haptic feedback failed: haptics unavailable", LogLevel.Warning));
    }

    [Fact]
    public void The_gear_opens_the_screen_and_pauses_the_game_and_close_resumes_it()
    {
        using var scene = new ServicesScene();
        var gear = scene.settings.Transform.Find("Settings Button")!.GetComponent<Brakmoor.Platform.UI.Image>()!;
        scene.Tap(gear);
        Assert.True(scene.settings.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        float frozen = Time.Seconds;
        // A real second passes while the game's clock must stand still.
        scene.host.AdvanceRealSeconds(1f);
        Assert.Equal(frozen, Time.Seconds);

        scene.Tap(scene.settings.closeButton!);
        Assert.False(scene.settings.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_screen_switched_off_with_its_parent_releases_its_pause()
    {
        using var scene = new ServicesScene();
        scene.settings.OpenPanel();
        scene.services.Pauses.RequestPause(PauseManager.AbilitySelectionPanelRequester);
        // Two panels hold a pause at this point. Switching the screen off without closing it must
        // give back its own request and leave the other in place.
        scene.settings.GameObject.SetActive(false);
        Assert.False(scene.services.Pauses.HasPauseRequest(PauseManager.SettingsPanelRequester));
        Assert.True(scene.services.Pauses.IsPaused); // the other panel still holds its own
    }
}
