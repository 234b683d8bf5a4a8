/*
 * Checks the way from a JSON recipe to pixels: loading and validating recipes, painting their
 * shapes, and averaging a picture down into smaller levels. The loading tests go through the
 * static SpriteLibrary and read the log for what was refused, while the painting tests hand a
 * recipe straight to SpritePainter and sample single pixels at chosen places. The last test loads
 * the game's real art folder and looks for the parts the hero rig needs.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

public class SpriteArtTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory also
    /// gets its own host, disposed after it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("""{"sprites":[{"name":"","width":8,"height":8}]}""", "sprites[0].name is empty")]
    [InlineData("""{"sprites":[{"name":"A","width":0,"height":8}]}""", "'A': width and height must be 1 to 4096")]
    [InlineData("""{"sprites":[{"name":"A","width":8,"height":8,"shapes":[{"type":"star"}]}]}""", "'A'.shapes[0].type 'star' is unknown")]
    [InlineData("""{"sprites":[{"name":"A","width":8,"height":8,"shapes":[{"type":"rect","fill":"red"}]}]}""", "'A'.shapes[0] has a colour that is not")]
    [InlineData("""{"sprites":[{"name":"A","width":8,"height":8,"shapes":[{"type":"polygon","points":[1,2,3,4]}]}]}""", "'A'.shapes[0].points needs at least three")]
    [InlineData("""{"sprites":[""", "not valid JSON")]
    public void A_bad_recipe_is_skipped_with_a_line_naming_file_and_field(string json, string expected)
    {
        using var log = new LogCapture();
        // Announced before the load, because the error is logged while LoadJson runs.
        host.ExpectErrors("[Sprites] bad.json");
        int added = SpriteLibrary.LoadJson(json, "bad.json");
        // A bad recipe, or text that is not JSON at all, gives a count of 0 and no exception.
        Assert.Equal(0, added);
        Assert.True(log.Contains("bad.json"), "the line should name the file");
        // The expected text is only a fragment of the line; on failure the whole log is shown.
        Assert.True(log.Contains(expected), string.Join("\n", log.Lines));
    }

    [Fact]
    public void Good_sprites_of_a_file_load_beside_a_bad_one_and_a_duplicate_keeps_the_first()
    {
        using var log = new LogCapture();
        host.ExpectErrors("[Sprites] mixed.json");
        const string json = """
            {"sprites":[
              {"name":"Good","width":20,"height":10,"pivot":[0.5,0],"pixelsPerUnit":10},
              {"name":"Bad","width":-1,"height":10},
              {"name":"Good","width":99,"height":99}
            ]}
            """;
        // Only the first entry counts: -1 is outside the allowed widths and the third repeats a
        // name already taken.
        Assert.Equal(1, SpriteLibrary.LoadJson(json, "mixed.json"));
        var s = SpriteLibrary.Get("Good")!;
        // World size is pixels over pixels per unit, 20 / 10 and 10 / 10. A width of 99 here would
        // mean that the duplicate had replaced the first.
        Assert.Equal((20, 10, 2f, 1f), (s.Width, s.Height, s.WorldSize.X, s.WorldSize.Y));
        Assert.True(log.Contains("'Good' is defined twice"));
        Assert.Null(SpriteLibrary.Get("Missing"));
        // Asked twice on purpose: both calls return null, but the name is logged once.
        Assert.Null(SpriteLibrary.Get("Missing"));
        Assert.Equal(1, log.Count("No sprite named 'Missing'"));
    }

    [Fact]
    public void Painting_fills_inside_a_shape_outlines_its_edge_and_leaves_the_outside_clear()
    {
        var recipe = new SpriteRecipe
        {
            Name = "Dot", Width = 40, Height = 40,
            Shapes = [new ShapeRecipe { Type = "circle", Cx = 20, Cy = 20, R = 15, Fill = "#FF0000", Outline = "#0000FF", OutlineWidth = 3 }],
        };
        var image = SpritePainter.Paint(recipe);

        Assert.Equal(Color.Red, image.GetPixel(20, 20));
        // The pixel's centre is about 13.5 from the circle's centre, 1.5 inside the radius of 15
        // and so within the outline of 3.
        var edge = image.GetPixel(20, 33); // just inside the rim
        Assert.True(edge.B > 0.9f && edge.R < 0.1f, $"rim should be the outline colour, was {edge}");
        Assert.Equal(0f, image.GetPixel(1, 1).A);
        var silhouette = image.ToSilhouette();
        // A silhouette turns the red fill white and keeps clear pixels clear.
        Assert.Equal(Color.White, silhouette.GetPixel(20, 20));
        Assert.Equal(0f, silhouette.GetPixel(1, 1).A);
    }

    [Fact]
    public void A_gradient_runs_from_its_first_colour_at_the_top_to_the_second_at_the_bottom()
    {
        var recipe = new SpriteRecipe
        {
            Name = "Sky", Width = 4, Height = 100,
            Shapes = [new ShapeRecipe { Type = "rect", X = 0, Y = 0, W = 4, H = 100, Fill = "#000000", GradientTo = "#FFFFFF", GradientAngle = 90 }],
        };
        var image = SpritePainter.Paint(recipe);
        Assert.True(image.GetPixel(2, 0).R < 0.02f);
        // Halfway down the mix is about 0.5 in the stored values. Blending in linear light would
        // give about 0.73 and fall outside this range.
        Assert.InRange(image.GetPixel(2, 50).R, 0.45f, 0.55f);
        Assert.True(image.GetPixel(2, 99).R > 0.98f);
    }

    [Fact]
    public void A_polygon_is_filled_inside_outlined_along_its_rim_and_clear_outside()
    {
        // A concave arrow: rows cross it more than twice, and its inner corner is near two edges at once.
        var recipe = new SpriteRecipe
        {
            Name = "Arrow", Width = 60, Height = 60,
            Shapes = [new ShapeRecipe { Type = "polygon", Points = [5, 5, 55, 30, 5, 55, 20, 30], Fill = "#00FF00", Outline = "#000000", OutlineWidth = 2 }],
        };
        var image = SpritePainter.Paint(recipe);

        // More than 10 pixels from the nearest edge, so the outline of 2 cannot reach it.
        Assert.Equal(Color.Green, image.GetPixel(30, 30));
        // At this column the upper edge runs at about y = 22.8, and the pixel's centre at 23.5
        // lies some 0.7 pixels inside it.
        var rim = image.GetPixel(40, 23); // just inside the upper edge
        Assert.True(rim.A > 0.9f && rim.G < 0.2f, $"rim should be the outline colour, was {rim}");
        // Within the polygon's bounding box but left of the inner corner at (20, 30); filling the
        // hull instead of the shape would colour it.
        Assert.Equal(0f, image.GetPixel(10, 30).A); // in the notch
        Assert.Equal(0f, image.GetPixel(58, 2).A);
    }

    [Fact]
    public void A_plain_chain_averages_every_channel_alike_so_white_glyphs_stay_white_at_their_edges()
    {
        // Grey and alpha: a white glyph atlas 2x2 with one clear texel.
        byte[] atlas = [255, 0, 255, 90, 255, 200, 255, 255];
        // The arguments after the bytes are width, height and channels. The chain holds the levels
        // one after another, the 2x2 picture unchanged and then a single texel.
        var chain = MipChain.BuildPlain(atlas, 2, 2, 2, out int levels);

        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 255, 0, 255, 90, 255, 200, 255, 255, 255, 136 }, chain); // (0 + 90 + 200 + 255) / 4 rounds to 136
    }

    [Fact]
    public void The_game_content_has_every_body_part_of_the_hero_rig()
    {
        // Reads the art folder beside the test assembly, so the content has to be copied to the
        // output directory. Loading comes first, as Contains only knows what has been loaded.
        Assert.True(SpriteLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "art")) > 0);
        foreach (var part in new[] { "LeftLeg", "RightLeg", "LeftArm", "RightArm", "Chest", "Stomach", "Crotch", "Head", "LeftEye", "RightEye" })
            Assert.True(SpriteLibrary.Contains("Body/" + part), $"Body/{part} is missing");
    }
}
