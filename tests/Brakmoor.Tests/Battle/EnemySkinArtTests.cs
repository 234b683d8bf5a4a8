using Brakmoor.Battle;

namespace Brakmoor.Tests.Battle;

public sealed class EnemySkinArtTests
{
    private static readonly EnemySkinColors Skin = new() { skin = "#102030", hair = "#405060", top = "#808080", bottom = "#224466", boots = "#FF0000", eyes = "#00FF00" };

    [Theory]
    [InlineData("#E7B98F", "#102030FF")] // the hero's skin
    [InlineData("#a5452f", "#808080FF")] // his top, whatever the case of the hex
    [InlineData("#7A3224", "#5F5F5FFF")] // the top's shade, darker by its own measure
    [InlineData("#4E3422", "#FF0000FF")] // a lighter boot stays within full red
    [InlineData("#2A1C12", "#00FF00FF")] // pupils take the eye colour
    [InlineData("#1E1712", "#1E1712")] // outlines stay
    [InlineData(null, null)]
    public void Hero_colours_become_the_skins_and_the_rest_stay(string? hero, string? expected)
    {
        Assert.Equal(expected, EnemySkinArt.Recolour(hero, Skin));
    }
}
