/*
 * Applies level environments to a booted game and checks the weather, sky, background, ground,
 * scenery and location pieces against the level's data. ApplyLevelEnvironment does the dressing,
 * and what it leaves is read from the world's weather, scenery and locations. Further tests hold
 * it to leaving pauses and a running node alone, and to allocating nothing once the templates
 * exist. Those measurements depend on order: a first dressing comes before the byte count is
 * taken, and the count is read again before any assertion, since assertions can allocate too.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;

namespace Brakmoor.Tests.Game;

public sealed class WorldDressingInGameTests
{
    /// <summary>
    /// Flattens the chapters in their order, so index 0 is the first level of the first chapter.
    /// Each call builds a new list, which is why the measured tests call it beforehand.
    /// </summary>
    private static List<LevelData> AllLevels(BootedGame game) =>
        game.content.Levels.chapters.allChapters.SelectMany(c => c!.levels).ToList();

    [Fact]
    public void Every_level_dresses_the_world_with_its_weather_sky_background_ground_and_own_scenery()
    {
        using var game = new BootedGame();
        game.host.Step();
        var world = game.scene.World;
        var weather = world.Weather!;
        var groups = weather.backgroundSwitchers[0]!;
        foreach (var level in AllLevels(game))
        {
            // One game wears all the levels in turn, so each dressing must also clear away what
            // the level before it left.
            game.scene.LevelRun!.Level.ApplyLevelEnvironment(level);
            game.host.Step();
            string name = level.levelName;
            var preset = weather.GetPreset(level.weatherType);
            Assert.Equal(level.weatherType, weather.GetCurrentWeather());
            Assert.Equal(preset.FogDensity, RenderSettings.FogDensity);
            Assert.True(weather.skies[preset.SkyIndex]!.ActiveSelf, name);
            // Together with the check above, this makes the preset's sky the only one showing.
            Assert.Equal(1, weather.skies.Count(s => s!.ActiveSelf));
            Assert.Equal(level.backgroundType, groups.GetActiveBackground());
            Assert.Equal(level.backgroundType != BackgroundType.None, groups.IsBackgroundVisible());
            Assert.Equal(level.startingGroundType, world.Scenery!.GetCurrentGroundType());
            // Also keeps the next check from passing on an empty list, as Assert.All does when
            // there is nothing to look at.
            Assert.True(world.Scenery.activeObjects.Count > 60, name);
            Assert.All(world.Scenery.activeObjects, r => Assert.Contains(r.spawnedObject!.Name, level.spawnPrefabs));
            Assert.All(world.Scenery.activeRareObjects, r => Assert.Contains(r.spawnedObject!.Name, level.rareObjectPrefabs));
        }
    }

    [Fact]
    public void Levels_of_two_regions_look_apart_and_the_menu_shows_the_coming_level()
    {
        using var game = new BootedGame();
        game.host.Step();
        var world = game.scene.World;
        // Before any level starts the world wears the first level's dressing.
        var first = AllLevels(game)[0];
        Assert.Equal(first.startingGroundType, world.Scenery!.GetCurrentGroundType());
        Assert.Equal(first.weatherType, world.Weather!.GetCurrentWeather());
        // Copies the names out now, because the next dressing changes the active objects.
        var moor = world.Scenery.activeObjects.Select(r => r.spawnedObject!.Name).ToHashSet();

        var keep = AllLevels(game).First(l => l.levelName == "Under the Walls");
        game.scene.LevelRun!.Level.ApplyLevelEnvironment(keep);
        var town = world.Scenery.activeObjects.Select(r => r.spawnedObject!.Name).ToHashSet();
        Assert.Empty(moor.Intersect(town));
        Assert.NotEqual(first.startingGroundType, world.Scenery.GetCurrentGroundType());
        // Compares the sky indices and not just the weather types, since two weathers may share
        // one sky.
        Assert.NotEqual(world.Weather.GetPreset(first.weatherType).SkyIndex, world.Weather.GetPreset(keep.weatherType).SkyIndex);
        Assert.NotEqual(first.backgroundType, world.Weather.backgroundSwitchers[0]!.GetActiveBackground());
    }

    [Fact]
    public void Dressing_the_world_during_a_node_keeps_the_pauses_and_the_running_node()
    {
        using var game = new BootedGame();
        game.host.Step();
        var run = game.scene.LevelRun!;
        run.Level.OnLevelStart();
        game.host.Step(5);
        Assert.True(run.Level.IsNodeRunning);
        var pauses = PauseManager.instance!;
        // Holds a pause under the settings panel's name, to see that dressing the world does not
        // drop a request made by someone else.
        pauses.RequestPause(PauseManager.SettingsPanelRequester);
        run.Level.ApplyLevelEnvironment(AllLevels(game)[5]);
        game.host.Step();
        Assert.True(pauses.HasPauseRequest(PauseManager.SettingsPanelRequester));
        Assert.True(run.Level.IsNodeRunning);
        // A level without a menu background passes too; one that has it must keep it hidden while
        // the node runs.
        Assert.True(run.Level.menuBackground is null || !run.Level.menuBackground.ActiveSelf);
        pauses.RemovePause(PauseManager.SettingsPanelRequester);
    }

    [Fact]
    public void A_running_level_brings_its_location_pieces_beside_the_road_as_events_ride_in()
    {
        using var game = new BootedGame();
        game.host.Step();
        var level = AllLevels(game)[0];
        // Joins the names of all the sublevels' sets, as the piece that comes may be drawn from
        // any of them.
        var sets = level.sublevelVisualSettings.SelectMany(v => v!.locationPrefabs).ToHashSet();
        var locations = game.scene.World.Locations!;
        game.scene.LevelRun!.Level.OnLevelStart();
        Assert.True(game.host.RunUntil(() => locations.spawnedObjects.Count > 0, 30f), "no location piece came");
        var piece = locations.spawnedObjects[0];
        Assert.Contains(piece.Name, sets);
        // Being a child of the ground, the piece moves along with it.
        Assert.Same(game.scene.World.Ground, piece.Transform.Parent);
        // Beside the road, not on it.
        float across = MathF.Abs(game.scene.World.Ground.InverseTransformPoint(piece.Transform.Position).Y);
        // The distance is measured in the ground's own space and without its sign, so either side
        // of the road will do. The lower bound keeps the piece off the road and the upper one
        // keeps it on the drum.
        Assert.InRange(across, Brakmoor.Boot.WorldSceneBuilder.SafeHalfWidth, Brakmoor.Boot.WorldSceneBuilder.DrumHalfLength);
    }
    // The next level of a region names the same scenery and location pieces in lists of its own: once the first is
    // dressed, dressing the next looks its templates up in the same arrays and makes nothing.
    [Fact]
    public void A_level_naming_the_same_templates_as_the_last_in_lists_of_its_own_is_dressed_without_allocating()
    {
        using var game = new BootedGame();
        game.host.Step();
        var levels = AllLevels(game);
        var (first, next) = (levels[0], levels[1]);
        // The lists must be different objects with equal contents. If both levels shared one list,
        // a lookup by reference would be enough to pass and the test would prove nothing about
        // lookup by names.
        Assert.NotSame(first.spawnPrefabs, next.spawnPrefabs);
        Assert.Equal(first.spawnPrefabs, next.spawnPrefabs);
        Assert.Equal(first.rareObjectPrefabs, next.rareObjectPrefabs);
        Assert.Equal(first.sublevelVisualSettings.Select(s => s!.locationPrefabs), next.sublevelVisualSettings.Select(s => s!.locationPrefabs));
        var level = game.scene.LevelRun!.Level;
        // Makes the templates and takes the first-time costs, so that only the second dressing is
        // measured.
        level.ApplyLevelEnvironment(first);
        game.host.Step();
        var scenery = game.scene.World.Scenery!;
        var arrays = (scenery.spawnPrefabs, scenery.rareObjectPrefabs);

        long before = GC.GetAllocatedBytesForCurrentThread();
        level.ApplyLevelEnvironment(next);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The same array instances show that the equal names led back to the earlier lookup and
        // not to a new array with the same templates.
        Assert.Same(arrays.spawnPrefabs, scenery.spawnPrefabs);
        Assert.Same(arrays.rareObjectPrefabs, scenery.rareObjectPrefabs);
        Assert.Equal(next.spawnPrefabs, scenery.spawnPrefabs.Select(p => p!.Name));
        Assert.True(scenery.activeObjects.Count > 60);
        Assert.All(scenery.activeObjects, r => Assert.Contains(r.spawnedObject!.Name, next.spawnPrefabs));
    }

    // A node draws one of its level's location sets at each event: the level's dressing makes their templates.
    [Fact]
    public void Once_a_level_is_dressed_drawing_any_of_its_location_sets_at_an_event_allocates_nothing()
    {
        using var game = new BootedGame();
        game.host.Step();
        // Needs a level with more than one set, so that the loop also draws sets other than the
        // one warmed up below.
        var level = AllLevels(game).Where(l => l.sublevelVisualSettings.Length > 1).Last();
        var locations = game.scene.World.Locations!;
        game.scene.LevelRun!.Level.ApplyLevelEnvironment(level);
        // Warms up the call itself with the first set only. The other sets are drawn for the first
        // time inside the measurement, so their templates must already have been made by the
        // dressing.
        locations.SetLocationPrefabs(level.sublevelVisualSettings[0]!.locationPrefabs);
        foreach (var set in level.sublevelVisualSettings)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            locations.SetLocationPrefabs(set!.locationPrefabs);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(set.locationPrefabs, locations.locationPrefabs.Select(p => p!.Name));
            // The templates stay switched off, so drawing a set shows nothing by itself.
            Assert.All(locations.locationPrefabs, p => Assert.False(p!.ActiveSelf));
            Assert.Equal(0, made);
        }
    }

    [Fact]
    public void A_set_looked_up_again_after_its_template_was_destroyed_gets_a_live_template_of_the_same_name()
    {
        using var game = new BootedGame();
        game.host.Step();
        var catalog = game.scene.World.Templates!;
        var names = AllLevels(game).First(l => l.sublevelVisualSettings.Length > 0).sublevelVisualSettings[0]!.locationPrefabs;
        var first = catalog.Resolve(names)!;
        // Held in a variable of its own, because the second lookup may hand back the same array
        // with this slot refilled.
        var gone = first[0]!;
        // Destroys at once and not at the end of the frame, so the next lookup already meets a
        // dead template.
        Brakmoor.Platform.Objects.GameObject.DestroyImmediate(gone);
        var again = catalog.Resolve(names)!;
        // A destroyed object converts to false, so this asks for a live one and not merely for a
        // reference.
        Assert.True(again[0]);
        Assert.NotSame(gone, again[0]);
        Assert.Equal(names[0], again[0]!.Name);
        // The whole set keeps its names and their order, not just the replaced first entry.
        Assert.Equal(names, again.Select(p => p!.Name));
    }
}
