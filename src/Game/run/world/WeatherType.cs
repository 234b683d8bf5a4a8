namespace Brakmoor.Run;

/// <summary>The sky preset a level starts with.</summary>
public enum WeatherType
{
    Sunny = 0,
    Cloudy = 1,
    Dusk = 2,
    Sunset = 3,
    Foggy = 4,
    Dark = 5,
    DarkFoggy = 6,
    PinkFoggy = 7,
    SunsetFoggy = 8,
    VeryDarkFoggy = 9,
}
