using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;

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

    [Fact]
    public void Skins_painted_alike_share_a_sprite_and_the_rest_get_their_own()
    {
        using var host = new HeadlessHost();
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        var red = new EnemySkin { id = "red", colors = new EnemySkinColors { top = "#AA0000" } };
        var blue = new EnemySkin { id = "blue", colors = new EnemySkinColors { top = "#0000AA" } };
        var roster = new EnemyRoster { skins = { ["enemy"] = [red, blue] } };

        int added = EnemySkinArt.Register(roster);

        string r = EnemySkinArt.Folder("enemy", "red"), b = EnemySkinArt.Folder("enemy", "blue");
        Assert.Equal(EnemySkinArt.SpriteOf(r, "LeftEye"), EnemySkinArt.SpriteOf(b, "LeftEye"));
        Assert.Equal(EnemySkinArt.SpriteOf(r, "Head"), EnemySkinArt.SpriteOf(b, "Head"));
        Assert.NotEqual(EnemySkinArt.SpriteOf(r, "Chest"), EnemySkinArt.SpriteOf(b, "Chest"));
        Assert.Equal("#AA0000FF", SpriteLibrary.Get(EnemySkinArt.SpriteOf(r, "Chest"))!.Recipe!.Shapes[0].Fill);
        // Only the top-coloured parts (chest, stomach, both arms) are painted twice.
        Assert.Equal(EnemySkinArt.Parts.Length + 4, added);
    }
}
