/*
 * Gives a scene its look by choosing one WeatherPreset and pushing its values out to clouds,
 * background switchers, the scene's fog and the sky objects. Start applies the weather set in the
 * fields, and SetWeather records a new one and applies it through the same path. The background
 * group arrives separately, directly or by way of a ground type, and is handed to the switchers
 * under the preset of the recorded weather. The two calls therefore share currentWeather, and a
 * group set before a weather change is tinted again when that weather is applied.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Run;

/// <summary>
/// Turns a level's weather into its look: tints or hides the clouds and the background groups, sets
/// the scene's fog and shows one sky; and passes the level's background group to the switchers.
/// </summary>
public sealed class WeatherManager : Component
{
    public WeatherType currentWeather = WeatherType.Sunny;
    public BackgroundType currentBackgroundType = BackgroundType.Mountains;
    public SpriteRenderer?[] clouds = [];
    public GameObject?[] skies = [];
    public BackgroundSwitcher?[] backgroundSwitchers = [];

    /// <summary>The drifting clouds take the weather's tint and showing too, so no white cloud drifts through a dark sky.</summary>
    public CloudSpawner? cloudSpawner;

    /// <summary>
    /// The arguments run clouds, background, fog colour, fog density, sky index. This constructor
    /// leaves ShowClouds and ShowBackground at true, so a weather that hides either needs the flag
    /// set on its preset. Several weathers share a sky: dark, darkFoggy and veryDarkFoggy each use
    /// index 5.
    /// </summary>
    public WeatherPreset sunny = new(new(1f, 1f, 1f), new(0.8f, 0.8f, 0.8f), new(0.5f, 0.7f, 1f), 0.01f, 0);
    public WeatherPreset cloudy = new(new(0.7f, 0.7f, 0.7f), new(0.6f, 0.6f, 0.6f), new(0.6f, 0.6f, 0.6f), 0.02f, 1);
    public WeatherPreset dusk = new(new(0.8f, 0.6f, 0.8f), new(0.5f, 0.4f, 0.6f), new(0.4f, 0.3f, 0.5f), 0.015f, 2);
    public WeatherPreset sunset = new(new(1f, 0.6f, 0.4f), new(0.7f, 0.5f, 0.5f), new(1f, 0.5f, 0.3f), 0.012f, 3);
    public WeatherPreset foggy = new(new(0.5f, 0.5f, 0.5f), new(0.4f, 0.4f, 0.4f), new(0.7f, 0.7f, 0.75f), 0.05f, 4);
    public WeatherPreset dark = new(new(0.2f, 0.2f, 0.25f), new(0.15f, 0.15f, 0.2f), new(0.1f, 0.1f, 0.15f), 0.02f, 5);
    public WeatherPreset darkFoggy = new(new(0.15f, 0.15f, 0.2f), new(0.1f, 0.1f, 0.15f), new(0.2f, 0.2f, 0.25f), 0.08f, 5);
    public WeatherPreset pinkFoggy = new(new(1f, 0.8f, 0.85f), new(0.8f, 0.6f, 0.65f), new(0.9f, 0.7f, 0.75f), 0.06f, 4);
    public WeatherPreset sunsetFoggy = new(new(1f, 0.65f, 0.45f), new(0.7f, 0.5f, 0.4f), new(1f, 0.55f, 0.4f), 0.05f, 3);
    public WeatherPreset veryDarkFoggy = new(new(0.05f, 0.05f, 0.08f), new(0.03f, 0.03f, 0.05f), new(0.08f, 0.08f, 0.1f), 0.15f, 5);

    /// <summary>The look of a weather outside the table.</summary>
    public static readonly WeatherPreset Fallback = new();

    protected override void Start() => ApplyWeather(currentWeather);

    public void SetWeather(WeatherType weather)
    {
        // Recorded as well as applied, because SetBackgroundType later reads currentWeather to
        // choose its tint and whether to show the group.
        currentWeather = weather;
        ApplyWeather(weather);
    }

    /// <summary>
    /// Passes the group to every switcher. When the weather shows backgrounds the group is shown at
    /// once, even after a level without one hid them all, so a level always shows its own group.
    /// </summary>
    public void SetBackgroundType(BackgroundType backgroundType)
    {
        currentBackgroundType = backgroundType;
        var preset = GetPreset(currentWeather);
        foreach (var switcher in backgroundSwitchers)
        {
            if (!switcher) continue;
            switcher!.SetBackgroundType(backgroundType);
            // The switcher has already been given the group, so here only the showing and tinting
            // are skipped.
            if (!preset.ShowBackground || backgroundType == BackgroundType.None) continue;
            switcher.ShowCurrentBackground();
            switcher.ApplyColorToAllBackgrounds(preset.BackgroundColor);
        }
    }

    public WeatherType GetCurrentWeather() => currentWeather;

    public BackgroundType GetCurrentBackgroundType() => currentBackgroundType;

    /// <summary>
    /// Ground types other than Forest and Rocks fall to Mountains, so this conversion never yields
    /// None.
    /// </summary>
    public static BackgroundType ConvertGroundToBackgroundType(GroundType groundType) => groundType switch
    {
        GroundType.Forest => BackgroundType.Trees,
        GroundType.Rocks => BackgroundType.Rocks,
        _ => BackgroundType.Mountains,
    };

    public void SetGroundType(GroundType groundType) => SetBackgroundType(ConvertGroundToBackgroundType(groundType));

    public WeatherPreset GetPreset(WeatherType weather) => weather switch
    {
        WeatherType.Sunny => sunny,
        WeatherType.Cloudy => cloudy,
        WeatherType.Dusk => dusk,
        WeatherType.Sunset => sunset,
        WeatherType.Foggy => foggy,
        WeatherType.Dark => dark,
        WeatherType.DarkFoggy => darkFoggy,
        WeatherType.PinkFoggy => pinkFoggy,
        WeatherType.SunsetFoggy => sunsetFoggy,
        WeatherType.VeryDarkFoggy => veryDarkFoggy,
        _ => Fallback,
    };

    /// <summary>
    /// Does not record the weather: a caller that skips SetWeather leaves currentWeather, and so
    /// the next SetBackgroundType, on the earlier preset.
    /// </summary>
    public void ApplyWeather(WeatherType weather)
    {
        var preset = GetPreset(weather);
        foreach (var cloud in clouds) Tint(cloud, preset);
        // Reaches the clouds listed as active at this moment; the spawner itself is not told the
        // preset here.
        if (cloudSpawner)
            foreach (var drifting in cloudSpawner!.activeClouds)
                if (drifting.cloudObject) Tint(drifting.cloudObject!.GetComponent<SpriteRenderer>(), preset);
        foreach (var switcher in backgroundSwitchers)
        {
            if (!switcher) continue;
            if (preset.ShowBackground)
            {
                switcher!.ShowCurrentBackground();
                switcher.ApplyColorToAllBackgrounds(preset.BackgroundColor);
            }
            else switcher!.HideAllBackgrounds();
        }
        RenderSettings.FogColor = preset.FogColor;
        RenderSettings.FogDensity = preset.FogDensity;
        ShowSky(preset.SkyIndex);
    }

    private static void Tint(SpriteRenderer? cloud, WeatherPreset preset)
    {
        // Covers empty array slots and drifting clouds that carry no sprite renderer.
        if (!cloud) return;
        cloud!.Color = preset.CloudsColor;
        cloud.Enabled = preset.ShowClouds;
    }

    private void ShowSky(int index)
    {
        // An index without a sky leaves the present one showing instead of switching all off: with
        // four skies, index 5 returns here and nothing changes.
        if (skies is null || index < 0 || index >= skies.Length || !skies[index]) return;
        for (int i = 0; i < skies.Length; i++)
            if (skies[i]) skies[i]!.SetActive(i == index);
    }
}
