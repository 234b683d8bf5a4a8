using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

/// <summary>A large picture painted in bands of rows on several cores is the picture painted in one pass, pixel for pixel.</summary>
public sealed class BandedPaintingTests
{
    // Every kind of shape, overlapping, translucent, outlined and shaded, cut by band edges at odd rows.
    private static SpriteRecipe Large() => new()
    {
        Name = "Test/Ground",
        Width = 1100,
        Height = 900,
        Shapes =
        [
            new ShapeRecipe { Type = "rect", X = 0, Y = 0, W = 1100, H = 900, Fill = "#3A5F2B", GradientTo = "#8FB36A", GradientAngle = 75f },
            new ShapeRecipe { Type = "polygon", Points = [10, 480, 120, 33.3f, 260, 410, 420, 95, 690, 470, 350, 499], Fill = "#6B4A2ACC", Outline = "#2A1C12", OutlineWidth = 3.5f },
            new ShapeRecipe { Type = "circle", Cx = 333.3f, Cy = 250.7f, R = 140.2f, Fill = "#E7B98F80", Outline = "#5A3A1E", OutlineWidth = 2f },
            new ShapeRecipe { Type = "ellipse", Cx = 520, Cy = 96.5f, Rx = 170, Ry = 63.25f, Fill = "#FFFFFF", GradientTo = "#A5452F", GradientAngle = 10f },
            new ShapeRecipe { Type = "roundRect", X = 40.5f, Y = 301.25f, W = 255, H = 140.5f, Radius = 24, Fill = "#3F4C66", Outline = "#FFFFFFAA", OutlineWidth = 6 },
            new ShapeRecipe { Type = "rect", X = -30, Y = 230, W = 1160, H = 7.5f, Outline = "#000000", OutlineWidth = 1.5f },
            new ShapeRecipe { Type = "polygon", Points = [600, 890, 1090, 520.5f, 1010, 880], Fill = "#2A1C12", Outline = "#C99A72", OutlineWidth = 2.25f },
        ],
    };

    [Theory]
    [InlineData(1f, 7)]
    [InlineData(1f, SpritePainter.BandRows)]
    [InlineData(0.533f, 5)]
    [InlineData(0.533f, SpritePainter.BandRows)]
    public void Bands_paint_the_same_pixels_as_one_pass(float scale, int bandRows)
    {
        var whole = SpritePainter.Paint(Large(), null, scale, bandRows: 0);
        var banded = SpritePainter.Paint(Large(), null, scale, bandRows);
        Assert.Equal((whole.Width, whole.Height), (banded.Width, banded.Height));
        Assert.True(whole.Pixels.AsSpan().SequenceEqual(banded.Pixels), "a band painted other pixels than the one pass");
        // Large enough to be painted in bands at either scale, and painted at all.
        Assert.True(whole.Width * whole.Height >= 128 * 1024);
        Assert.NotEqual(0, whole.Pixels[((whole.Height / 2) * whole.Width + whole.Width / 2) * 4 + 3]);
    }
}
