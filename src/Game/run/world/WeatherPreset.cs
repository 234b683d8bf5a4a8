using Brakmoor.Platform;

namespace Brakmoor.Run;

/// <summary>How one weather looks: the clouds' and backgrounds' tints and showing, the fog and the sky.</summary>
public sealed class WeatherPreset
{
    public Color CloudsColor = Color.White;
    public Color BackgroundColor = Color.White;
    public Color FogColor = new(0.5f, 0.5f, 0.5f);
    public float FogDensity = 0.01f;
    public int SkyIndex;
    public bool ShowClouds = true;
    public bool ShowBackground = true;

    public WeatherPreset() { }

    public WeatherPreset(Color clouds, Color background, Color fog, float density, int sky)
    {
        CloudsColor = clouds;
        BackgroundColor = background;
        FogColor = fog;
        FogDensity = density;
        SkyIndex = sky;
    }
}
