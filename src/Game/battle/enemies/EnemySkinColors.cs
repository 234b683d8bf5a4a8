namespace Brakmoor.Battle;

/// <summary>The colours a skin paints the humanoid body parts in, as #RRGGBB.</summary>
public sealed class EnemySkinColors
{
    public string skin = "#C99A72";
    public string hair = "#3A2618";
    public string top = "#5A6B3A";
    public string bottom = "#3F4C66";
    public string boots = "#3A2618";
    public string eyes = "#1E1712";
}
