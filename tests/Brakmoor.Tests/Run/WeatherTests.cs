/*
 * Checks how weather presets, background groups, sprite fog and drifting clouds change what a
 * scene shows. The nested fixture builds a small scene in a headless host, and the weather and
 * background tests drive it through the weather manager or straight through the switcher. Both
 * routes change the same switcher, but they treat a hidden background differently. The fog and
 * cloud tests build their own hosts and step frames, since their results come from per-frame
 * updates.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

public sealed class WeatherTests
{
    /// <summary>A weather manager over two clouds, six skies and a switcher with its four groups.</summary>
    private sealed class Sky : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly WeatherManager weather;
        public readonly BackgroundSwitcher switcher;
        public readonly SpriteRenderer[] clouds;
        public readonly GameObject[] skies;

        /// <summary>
        /// Without weather the manager is never created and the weather field holds null, so such a
        /// test may only use the switcher, the clouds and the skies.
        /// </summary>
        public Sky(bool withWeather = true)
        {
            // C# does not let a lambda assign readonly fields, even inside a constructor, so the
            // build callback fills these locals and they are copied to the fields afterwards.
            WeatherManager? w = null;
            BackgroundSwitcher? b = null;
            SpriteRenderer[]? c = null;
            GameObject[]? s = null;
            host.Build(() =>
            {
                var root = new GameObject("Backgrounds");
                GameObject Group(string name)
                {
                    var g = new GameObject(name);
                    g.Transform.SetParent(root.Transform, false);
                    // This colour matches no background tint in the presets, so a test can tell an
                    // untouched group from a tinted one.
                    g.AddComponent<SpriteRenderer>().Color = new Color(0.9f, 0.5f, 0.2f);
                    return g;
                }
                b = root.AddComponent<BackgroundSwitcher>();
                b.backMountains = Group("Mountains");
                b.backTrees = Group("Trees");
                b.backRocks = Group("Rocks");
                b.backCity = Group("City");
                c = [new GameObject("Cloud").AddComponent<SpriteRenderer>(), new GameObject("Cloud").AddComponent<SpriteRenderer>()];
                s = Enumerable.Range(0, 6).Select(i => new GameObject("Sky" + i)).ToArray();
                if (!withWeather) return;
                w = new GameObject("WeatherManager").AddComponent<WeatherManager>();
                w.clouds = c;
                w.skies = s;
                // The manager reaches the backgrounds through this list, so its tints and group
                // changes land on the switcher the tests inspect.
                w.backgroundSwitchers = [b];
            });
            host.Step();
            weather = w!;
            switcher = b!;
            clouds = c!;
            skies = s!;
        }

        /// <summary>
        /// Gives the first active sky, or -1 when none is active. It cannot reveal a second active
        /// sky, which needs a check of its own.
        /// </summary>
        public int ActiveSky => Array.FindIndex(skies, g => g.ActiveSelf);
        /// <summary>
        /// Joins the names of all active groups, so an expected "Trees" also proves that the other
        /// three are hidden. Two shown groups would read "Mountains,Trees", and none gives an empty
        /// string.
        /// </summary>
        public string ShownGroup => string.Join(",", new[] { switcher.backMountains, switcher.backTrees, switcher.backRocks, switcher.backCity }.Where(g => g!.ActiveSelf).Select(g => g!.Name));

        public void Dispose() => host.Dispose();
    }

    // weather, clouds colour, background colour, fog colour, fog density, sky
    public static TheoryData<int, float[], float[], float[], float, int> Presets => new()
    {
        { 0, [1f, 1f, 1f], [0.8f, 0.8f, 0.8f], [0.5f, 0.7f, 1f], 0.01f, 0 },
        { 1, [0.7f, 0.7f, 0.7f], [0.6f, 0.6f, 0.6f], [0.6f, 0.6f, 0.6f], 0.02f, 1 },
        { 2, [0.8f, 0.6f, 0.8f], [0.5f, 0.4f, 0.6f], [0.4f, 0.3f, 0.5f], 0.015f, 2 },
        { 3, [1f, 0.6f, 0.4f], [0.7f, 0.5f, 0.5f], [1f, 0.5f, 0.3f], 0.012f, 3 },
        { 4, [0.5f, 0.5f, 0.5f], [0.4f, 0.4f, 0.4f], [0.7f, 0.7f, 0.75f], 0.05f, 4 },
        { 5, [0.2f, 0.2f, 0.25f], [0.15f, 0.15f, 0.2f], [0.1f, 0.1f, 0.15f], 0.02f, 5 },
        { 6, [0.15f, 0.15f, 0.2f], [0.1f, 0.1f, 0.15f], [0.2f, 0.2f, 0.25f], 0.08f, 5 },
        { 7, [1f, 0.8f, 0.85f], [0.8f, 0.6f, 0.65f], [0.9f, 0.7f, 0.75f], 0.06f, 4 },
        { 8, [1f, 0.65f, 0.45f], [0.7f, 0.5f, 0.4f], [1f, 0.55f, 0.4f], 0.05f, 3 },
        { 9, [0.05f, 0.05f, 0.08f], [0.03f, 0.03f, 0.05f], [0.08f, 0.08f, 0.1f], 0.15f, 5 },
        { 10, [1f, 1f, 1f], [1f, 1f, 1f], [0.5f, 0.5f, 0.5f], 0.01f, 0 },   // outside the table
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Each_weather_tints_the_clouds_and_backgrounds_sets_the_fog_and_shows_its_sky(int weather, float[] clouds, float[] background, float[] fog, float density, int sky)
    {
        using var scene = new Sky();
        // Start from another sky, so that the one shown is this weather's doing.
        scene.weather.SetWeather(weather == 5 ? WeatherType.Sunny : WeatherType.Dark);
        // An enum cast in C# does not check that the number has a member, so 10 reaches the
        // manager unchanged and must get white tints, grey fog and sky 0.
        scene.weather.SetWeather((WeatherType)weather);
        Assert.All(scene.clouds, c => Assert.Equal(new Color(clouds[0], clouds[1], clouds[2]), c.Color));
        Assert.All(scene.clouds, c => Assert.True(c.Enabled));
        Assert.All(scene.switcher.allBackgroundRenderers, r => Assert.Equal(new Color(background[0], background[1], background[2]), r.Color));
        Assert.Equal(new Color(fog[0], fog[1], fog[2]), RenderSettings.FogColor);
        Assert.Equal(density, RenderSettings.FogDensity);
        Assert.Equal(sky, scene.ActiveSky);
        Assert.Single(scene.skies, s => s.ActiveSelf);
    }

    [Fact]
    public void A_sky_index_outside_the_skies_or_on_an_empty_entry_leaves_the_skies_as_they_are()
    {
        using var scene = new Sky();
        scene.weather.SetWeather(WeatherType.Sunset);
        // Only indices 0 to 2 remain, while foggy weather asks for sky 4. The fixture still holds
        // all six skies, so it can see that sky 3 stays on.
        scene.weather.skies = scene.skies.Take(3).ToArray();
        scene.weather.SetWeather(WeatherType.Foggy);
        Assert.Equal(3, scene.ActiveSky);
        // Index 4 is now within the array but empty. Sky 3 must not be switched off when there is
        // nothing to show in its place.
        scene.weather.skies = [scene.skies[0], null, scene.skies[2], scene.skies[3], null];
        scene.weather.SetWeather(WeatherType.Foggy);
        Assert.Equal(3, scene.ActiveSky);
    }

    [Fact]
    public void The_switcher_hides_on_none_remembers_a_group_while_hidden_and_keeps_its_own_colours_until_another_arrives()
    {
        using var scene = new Sky(withWeather: false);
        Assert.Equal("Mountains", scene.ShownGroup);
        // White on a switcher that has had no tint yet leaves the groups' own colour in place.
        // Writing it through would turn every renderer white.
        scene.switcher.ApplyColorToAllBackgrounds(Color.White);
        Assert.All(scene.switcher.allBackgroundRenderers, r => Assert.Equal(new Color(0.9f, 0.5f, 0.2f), r.Color));

        scene.switcher.SetBackgroundType(BackgroundType.None);
        Assert.Equal("", scene.ShownGroup);
        // Choosing a group while the background is hidden only records the choice, and it takes
        // the explicit show call below to make it visible.
        scene.switcher.SetBackgroundType(BackgroundType.Trees);
        Assert.Equal("", scene.ShownGroup);
        Assert.Equal(BackgroundType.Trees, scene.switcher.GetActiveBackground());
        scene.switcher.ShowCurrentBackground();
        Assert.Equal("Trees", scene.ShownGroup);

        // The pick is random, so it is repeated. A uniform pick among four groups that did not
        // leave out the current one would survive 50 rounds with a chance of 0.75 to the 50th
        // power, under one in a million.
        for (int i = 0; i < 50; i++)
        {
            var before = scene.switcher.GetActiveBackground();
            scene.switcher.SwitchToRandomExcludingCurrent();
            Assert.NotEqual(before, scene.switcher.GetActiveBackground());
            Assert.NotEqual(BackgroundType.None, scene.switcher.GetActiveBackground());
        }
    }

    [Fact]
    public void Levels_in_a_row_each_show_their_own_group_even_after_a_level_without_one()
    {
        using var scene = new Sky();
        (WeatherType weather, BackgroundType group, string shown)[] levels =
        [
            (WeatherType.Foggy, BackgroundType.Rocks, "Rocks"),
            (WeatherType.VeryDarkFoggy, BackgroundType.None, ""),
            (WeatherType.Dark, BackgroundType.City, "City"),
            (WeatherType.Foggy, BackgroundType.Trees, "Trees"),
        ];
        // One scene runs through all the levels, so each starts from what the last one left. The
        // second hides the background, and the third must bring it back.
        foreach (var (weather, group, shown) in levels)
        {
            // In the order the level controller and the chapter page use.
            scene.weather.SetWeather(weather);
            // Going through the manager shows the new group even after a level with none, unlike
            // the switcher's own method, which would only remember it.
            scene.weather.SetBackgroundType(group);
            Assert.Equal(shown, scene.ShownGroup);
            Assert.Equal(group != BackgroundType.None, scene.switcher.IsBackgroundVisible());
        }
        // Foggy then pink fog keep sky 4 and change only the tints and the fog.
        scene.weather.SetWeather(WeatherType.PinkFoggy);
        Assert.Equal(4, scene.ActiveSky);
        Assert.Equal("Trees", scene.ShownGroup);
        // These are the background numbers of preset 7, so the tint changed although the sky and
        // the group did not.
        Assert.Equal(new Color(0.8f, 0.6f, 0.65f), scene.switcher.currentColor);
    }

    [Theory]
    [InlineData(GroundType.Forest, BackgroundType.Trees)]
    [InlineData(GroundType.Rocks, BackgroundType.Rocks)]
    [InlineData(GroundType.Mine, BackgroundType.Mountains)]
    [InlineData(GroundType.TownRoad, BackgroundType.Mountains)]
    public void A_ground_type_has_a_background_that_goes_with_it(GroundType ground, BackgroundType background) =>
        Assert.Equal(background, WeatherManager.ConvertGroundToBackgroundType(ground));

    /// <summary>
    /// The share is (distance - 5) / 15, held between 0 and 1. At 12.5 that is 7.5 / 15 = 0.5,
    /// while 4 falls below the range and 25 beyond it.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f)]
    [InlineData(12.5f, 0.5f)]
    [InlineData(25f, 1f)]
    public void A_fogged_sprite_fades_to_the_fog_colour_between_5_and_20_units_from_the_camera(float distance, float share)
    {
        using var host = new HeadlessHost();
        SpriteRenderer? sprite = null;
        host.Build(() =>
        {
            // The camera is left at the origin, so the sprite's Z is its distance.
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            var go = new GameObject("Cloud");
            go.Transform.Position = new Vector3(0f, 0f, distance);
            sprite = go.AddComponent<SpriteRenderer>();
            sprite.Color = new Color(0.2f, 0.4f, 0.6f);
            go.AddComponent<SpriteFog>().fogColor = new Color(1f, 1f, 1f);
        });
        host.Step();
        Assert.Equal(share, sprite!.FogOverride, 4);
        // One quad carries it: its colour is the sprite's own blended towards the fog by that share.
        var shade = QuadShade.Of(sprite.Color, sprite.FogOverrideColor.WithAlpha(sprite.FogOverride), Color.Clear);
        var seen = shade.Apply(Color.White);
        // Red runs from the sprite's 0.2 to the fog's 1, so half fog gives 0.2 + 0.8 * 0.5 = 0.6.
        Assert.Equal(0.2f + 0.8f * share, seen.R, 4);
        // The fog travels in the override alone. Blending into the sprite's own colour would add
        // up from frame to frame.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), sprite.Color);
        // Equal bounds leave a range of zero width to divide by, and the share is then 0 even for
        // a distance beyond both.
        Assert.Equal(0f, SpriteFog.FogShare(9f, 5f, 5f));
    }

    [Fact]
    public void Drifting_clouds_move_on_even_frames_by_twice_the_step_and_come_back_on_the_right()
    {
        using var host = new HeadlessHost();
        CloudSpawner? spawner = null;
        host.Build(() =>
        {
            var template = new GameObject("CloudTemplate");
            template.SetActive(false);
            template.AddComponent<SpriteRenderer>();
            spawner = new GameObject("Clouds").AddComponent<CloudSpawner>();
            spawner.cloudPrefabs = [template];
            spawner.randomizeScale = false;
        });
        host.Step();
        Assert.Equal(5, spawner!.activeClouds.Count);
        var cloud = spawner.activeClouds[0];
        // Speed and position are overwritten with known values, so the distance covered can be
        // worked out exactly.
        cloud.speed = 1f;
        cloud.cloudObject!.Transform.Position = new Vector3(0f, 5f, 10f);
        var x = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            x.Add(cloud.cloudObject.Transform.Position.X);
        }
        float step = 2f * Brakmoor.Platform.Timing.Time.DeltaTime;
        // Counts the frames without movement, whichever parity comes first. Positions 0, -s, -s,
        // -2s give one equal pair plus the unmoved first frame, and -s, -s, -2s, -2s give two
        // equal pairs, so both come to 2.
        Assert.Equal(2, x.Zip(x.Skip(1)).Count(p => p.First == p.Second) + (x[0] == 0f ? 1 : 0));
        Assert.Equal(-2f * step, x[3], 4);

        // The cloud starts 0.01 short of -15, and one move carries it past that end. Two frames
        // hold just one moving frame, so it is seen exactly at 15, before it drifts on.
        cloud.cloudObject.Transform.Position = new Vector3(-14.99f, 5f, 10f);
        host.Step(2);
        Assert.Equal(15f, cloud.cloudObject.Transform.Position.X);
        Assert.InRange(cloud.cloudObject.Transform.Position.Y, 3f, 8f);

        spawner.moveDirection = Vector3.Zero;
        var still = cloud.cloudObject.Transform.Position;
        // Four frames include two in which clouds move, so an unchanged position is due to the
        // zero direction and not to a skipped frame.
        host.Step(4);
        Assert.Equal(still, cloud.cloudObject.Transform.Position);
    }
}
