/*
 * Boots the game, checks its global instances, then taps through the settings panel to reset
 * everything and checks that one new game stands in place of the old one. References taken before
 * the reset are kept, because the static instances point to the new objects afterwards.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Game;

public sealed class SettingsInGameTests
{
    private static void Tap(BootedGame game, Component target)
    {
        var r = ((RectTransform)target.Transform).ScreenRect;
        game.host.Tap(r.Center);
    }

    [Fact]
    public void The_booted_game_has_its_services_and_the_reset_builds_the_whole_game_again_on_an_empty_store()
    {
        using var game = new BootedGame();
        game.host.Step(2);
        var parts = game.scene;
        Assert.Same(parts.Services!.Gates, FeaturesActivationManager.instance);
        Assert.Same(parts.Sounds, SoundsManager.instance);
        Assert.True(GameAnalyticsManager.instance);
        var oldBattle = BattleController.instance;
        // A value unlike both later outcomes: 4 would mean the store was not wiped, and the
        // fallback -1 that the new game saved nothing.
        StoredSettings.SetInt("CurrentLevelIndex", 4);

        var settings = parts.Settings!;
        Tap(game, settings.Transform.Find("Settings Button")!.GetComponent<Image>()!);
        Assert.True(settings.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Tap(game, settings.buttonRestart!);
        Tap(game, settings.buttonYes!);
        game.host.Step(2);

        // The variables still hold the old objects. They convert to false because those objects
        // were destroyed.
        Assert.False(settings);
        Assert.False(oldBattle);
        Assert.True(BattleController.instance);
        Assert.True(SettingsPanel.instance);
        // The new game saves its fresh start: the wiped index comes back as 0.
        Assert.Equal(0, StoredSettings.GetInt("CurrentLevelIndex", -1));
        // Opening the panel stopped the clock, so the reset has to release that pause as well.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Single(EngineObject.FindObjectsOfType<Canvas>(), c => c.Name == "Canvas");
        Assert.Single(EngineObject.FindObjectsOfType<GameAnalyticsManager>());
        // The rebuilt game runs: its world turns under the unpaused clock.
        float before = Time.Seconds;
        game.host.Step(3);
        Assert.True(Time.Seconds > before);
    }
}
