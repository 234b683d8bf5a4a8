using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Core;

public sealed class ProgressResetTests
{
    /// <summary>A part of the old scene that saves what it holds on its way out, as a save on quit would.</summary>
    private sealed class SavesOnTheWayOut : Component
    {
        protected override void OnDestroy()
        {
            StoredSettings.SetInt("CurrentLevelIndex", 12);
            StoredSettings.Save();
        }
    }

    [Fact]
    public void No_keeps_everything_and_yes_wipes_the_store_on_disk_and_builds_the_scene_again()
    {
        using var folder = new TempFolder();
        var store = FileKeyValueStore.InFolder(folder.Path);
        store.SetInt("CurrentLevelIndex", 12);
        store.SetInt(SettingsPanel.MusicKey, 0);
        store.Save();
        using var scene = new ServicesScene(store, levelIndex: 12, extra: s => new GameObject("Save").AddComponent<SavesOnTheWayOut>());
        var old = scene.settings;
        Assert.False(old.toggleMusic!.IsOn);

        scene.Tap(old.Transform.Find("Settings Button")!.GetComponent<Brakmoor.Platform.UI.Image>()!);
        scene.Tap(old.buttonRestart!);
        Assert.True(old.resetUI!.ActiveSelf);
        scene.Tap(old.buttonNo!);
        Assert.False(old.resetUI.ActiveSelf);
        Assert.Equal(0, scene.rebuilds);
        Assert.True(FileKeyValueStore.InFolder(folder.Path).HasKey("CurrentLevelIndex"));

        scene.Tap(old.buttonRestart!);
        scene.Tap(old.buttonYes!);
        scene.host.Step();

        Assert.Equal(1, scene.rebuilds);
        Assert.False(old); // the old screen is gone with its scene
        var fresh = SettingsPanel.instance!;
        Assert.NotSame(old, fresh);
        Assert.True(fresh.toggleMusic!.IsOn && fresh.toggleSounds!.IsOn && fresh.toggleVibration!.IsOn);
        // The old scene's save on its way out came before the wipe, so nothing of it is left.
        var onDisk = FileKeyValueStore.InFolder(folder.Path);
        Assert.False(onDisk.HasKey("CurrentLevelIndex"));
        Assert.False(onDisk.HasKey(SettingsPanel.MusicKey));
        // The open screen let go of its pause as it went, so the new scene runs.
        Assert.False(PauseManager.instance!.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Single(EngineObject.FindObjectsOfType<PauseManager>());
        Assert.Single(EngineObject.FindObjectsOfType<SettingsPanel>());
    }
}
