/*
 * Covers how the hero's body art is repainted for opponents. Recolour maps single hero colours to
 * a skin's colours, Register applies that to whole body parts and adds the results to the sprite
 * library, and ApartFromHero changes a top that looks too much like the hero's. Tests that use
 * Register load the shipped art first, because the skins are painted from the body sprites already
 * in the library. The last test checks the shipped content against the same contrast limit.
 */
using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Battle;

public sealed class EnemySkinArtTests
{
    /// <summary>
    /// Each part has a colour of its own, so a result shows which part a hero colour was mapped to.
    /// </summary>
    private static readonly EnemySkinColors Skin = new() { skin = "#102030", hair = "#405060", top = "#808080", bottom = "#224466", boots = "#FF0000", eyes = "#00FF00" };

    /// <summary>
    /// Mapped colours come back in upper case with an alpha of FF, while unmapped ones return
    /// exactly as given. For the shade, red 7A against A5 is 122/165, about 0.74, and 0.74 of the
    /// grey top's 128 gives 95, hex 5F.
    /// </summary>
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

    /// <summary>
    /// The two skins differ only in their top, so head and eyes can share a sprite while the chest
    /// cannot. The first skin adds one sprite per part and the second adds only the four parts that
    /// show the top.
    /// </summary>
    [Fact]
    public void Skins_painted_alike_share_a_sprite_and_the_rest_get_their_own()
    {
        using var host = new HeadlessHost();
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        var red = new EnemySkin { id = "red", colors = new EnemySkinColors { top = "#AA00AA" } };
        var blue = new EnemySkin { id = "blue", colors = new EnemySkinColors { top = "#0000AA" } };
        var roster = new EnemyRoster { skins = { ["enemy"] = [red, blue] } };

        int added = EnemySkinArt.Register(roster);

        string r = EnemySkinArt.Folder("enemy", "red"), b = EnemySkinArt.Folder("enemy", "blue");
        Assert.Equal(EnemySkinArt.SpriteOf(r, "LeftEye"), EnemySkinArt.SpriteOf(b, "LeftEye"));
        Assert.Equal(EnemySkinArt.SpriteOf(r, "Head"), EnemySkinArt.SpriteOf(b, "Head"));
        Assert.NotEqual(EnemySkinArt.SpriteOf(r, "Chest"), EnemySkinArt.SpriteOf(b, "Chest"));
        Assert.Equal("#AA00AAFF", SpriteLibrary.Get(EnemySkinArt.SpriteOf(r, "Chest"))!.Recipe!.Shapes[0].Fill);
        // Only the top-coloured parts (chest, stomach, both arms) are painted twice.
        Assert.Equal(EnemySkinArt.Parts.Length + 4, added);
    }

    [Fact]
    public void A_skins_part_is_the_body_part_in_the_skins_colours_and_the_body_stays_as_it_was()
    {
        using var host = new HeadlessHost();
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        var body = SpriteLibrary.Get(EnemySkinArt.BodyFolder + "Chest")!.Recipe!;
        // Taken as text before Register, this is both the source of an independent copy to
        // recolour and the proof that the shared body recipe was not changed.
        string bodyBefore = System.Text.Json.JsonSerializer.Serialize(body);
        var roster = new EnemyRoster { skins = { ["enemy"] = [new EnemySkin { id = "grey", colors = Skin }] } };

        EnemySkinArt.Register(roster);

        var painted = SpriteLibrary.Get(EnemySkinArt.SpriteOf(EnemySkinArt.Folder("enemy", "grey"), "Chest"))!.Recipe!;
        var expected = System.Text.Json.JsonSerializer.Deserialize<SpriteRecipe>(bodyBefore)!;
        // The painted recipe has its own name; apart from that, only the fills and gradient ends
        // may differ from the body.
        expected.Name = painted.Name;
        foreach (var shape in expected.Shapes)
        {
            shape.Fill = EnemySkinArt.Recolour(shape.Fill, Skin);
            shape.GradientTo = EnemySkinArt.Recolour(shape.GradientTo, Skin);
        }
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(expected), System.Text.Json.JsonSerializer.Serialize(painted));
        Assert.Equal(bodyBefore, System.Text.Json.JsonSerializer.Serialize(body));
    }

    /// <summary>
    /// A top that is far enough away returns the same colours object. One that is too near returns
    /// another object, and the one passed in keeps its top.
    /// </summary>
    [Theory]
    [InlineData(EnemySkinArt.HeroTop, true)]  // the hero's own shirt
    [InlineData("#8E3B2E", true)]             // his shirt's shade
    [InlineData("#7A2E2E", true)]             // a darker brick red
    [InlineData("#6B4A2E", false)]            // a brown jacket reads apart
    [InlineData("#2A4A6E", false)]
    public void A_top_like_the_heros_is_painted_in_the_opposite_hue_with_a_warning(string top, bool turned)
    {
        using var log = new Brakmoor.Platform.LogCapture();
        var colors = new EnemySkinColors { top = top };

        var painted = EnemySkinArt.ApartFromHero("enemy/probe", colors);

        Assert.Equal(turned, !ReferenceEquals(colors, painted));
        Assert.Equal(top, colors.top);
        Assert.Equal(turned, log.Contains("enemy/probe: the top", Brakmoor.Platform.LogLevel.Warning));
        var hero = Brakmoor.Platform.Color.FromHex(EnemySkinArt.HeroTop);
        // Holds in both cases: a top left alone was already far enough away, and a turned one must
        // end up so.
        Assert.True(SkinContrast.Distance(Brakmoor.Platform.Color.FromHex(painted.top), hero) >= SkinContrast.Apart);
        Assert.Equal(colors.bottom, painted.bottom);
    }

    [Fact]
    public void Every_shipped_opponent_wears_a_top_apart_from_the_heros()
    {
        using var host = new HeadlessHost();
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        var content = GameBoot.LoadContent();
        Assert.NotNull(content);
        // Walks each skin of each opponent, so content with a top too near the hero's fails here
        // with a message naming the opponent and the skin.
        foreach (var (opponent, skins) in content!.Enemies.roster!.skins)
            foreach (var skin in skins!)
                Assert.True(SkinContrast.Distance(Brakmoor.Platform.Color.FromHex(skin.colors!.top), Brakmoor.Platform.Color.FromHex(EnemySkinArt.HeroTop)) >= SkinContrast.Apart,
                    $"{opponent}/{skin.id} wears {skin.colors.top}, too like the hero's {EnemySkinArt.HeroTop}");
    }
}
