/*
 * Checks how a draw list splits into binds and batches, and how fog and flash fold into one quad.
 * DrawBatchCounter.Count walks a DrawList with a ClipStack, and a second test drives ClipStack
 * alone. The last two tests build a QuadShade from tint, fog and flash and apply it to a picture
 * colour: one compares the result with three blended layers, the other pins its alpha.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

public class DrawBatchingTests
{
    private static Sprite OnPage(int page) => new("S" + page, 4, 4, new Vector2(0.5f, 0.5f)) { AtlasPage = page };

    [Fact]
    public void Binds_count_each_run_of_one_page_and_batches_each_change_of_clip()
    {
        var list = new DrawList();
        var a = OnPage(0);
        var b = OnPage(1);
        list.AddRect(0, 0, 1, 1, Color.White, a);
        list.AddRect(0, 0, 1, 1, Color.White, a);
        list.AddGlyph('x', Vector2.Zero, 20f, Color.White); // glyphs and plain colour share the first page
        list.AddRect(0, 0, 1, 1, Color.Red);
        list.AddRect(0, 0, 1, 1, Color.White, b);
        list.PushClip(0, 0, 5000, 5000); // covers the whole canvas: the clip in force is unchanged
        list.AddRect(0, 0, 1, 1, Color.White, b);
        list.PushClip(10, 10, 20, 20);
        list.AddRect(0, 0, 1, 1, Color.White, b);
        list.AddRect(0, 0, 1, 1, Color.White, a);
        // The first pop returns to the covering clip and the second to the canvas. Both bound the
        // same area, so the next quad opens one new batch, not two.
        list.PopClip();
        list.PopClip();
        list.AddRect(0, 0, 1, 1, Color.White, a);

        // A new batch counts its first page again even when that page was already in use, as page
        // 1 is at the small clip and page 0 after the pops. Page changes alone would give 3 binds.
        var counted = DrawBatchCounter.Count(list, new ClipStack(), 1080f, 1920f);

        // Batch 1: page 0 (a, a, glyph, colour), page 1 (b, b). Batch 2: page 1, page 0. Batch 3: page 0.
        Assert.Equal((5, 3), (counted.TextureBinds, counted.Batches));
    }

    [Fact]
    public void A_clip_is_cut_to_the_one_it_sits_in_and_popping_the_outer_one_is_refused()
    {
        var clips = new ClipStack();
        clips.Reset(0, 0, 100, 100);
        Assert.True(clips.Push(50, -10, 200, 60));
        Assert.Equal((50f, 0f, 100f, 60f), clips.Current);
        Assert.True(clips.Push(120, 120, 130, 130)); // wholly outside: an empty clip
        Assert.Equal(0f, clips.Current.X1 - clips.Current.X0);
        Assert.True(clips.Pop());
        Assert.True(clips.Pop());
        Assert.False(clips.Pop());
        Assert.Equal((0f, 0f, 100f, 100f), clips.Current);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0.8f, 0.5f, 1f, 0.6f, 0.4f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 0.7f, 0.5f)]
    [InlineData(0.3f, 0.9f, 1f, 0.5f, 1f, 1f)]
    public void One_shaded_quad_paints_an_opaque_pixel_as_the_picture_the_fog_overlay_and_the_flash_overlay_did(
        float tintR, float tintG, float tintA, float pictureR, float fogAmount, float flashAmount)
    {
        var tint = new Color(tintR, tintG, 1f, tintA);
        var fog = new Color(0.8f, 0.9f, 0.95f, fogAmount);
        var flash = new Color(1f, 0.2f, 0.1f, flashAmount);
        var picture = new Color(pictureR, 0.25f, 0.75f, 1f);
        var behind = new Color(0.1f, 0.6f, 0.3f);

        // The three draws: the tinted picture, the fog's silhouette over it, the flash's over that.
        static Color Over(Color dst, Color src, float a) => new(dst.R + (src.R - dst.R) * a, dst.G + (src.G - dst.G) * a, dst.B + (src.B - dst.B) * a);
        // Tint alpha is 1 in all four rows, so the background drops out. Below 1 the two ways
        // would part: each overlay would cover the background again, while the single quad covers
        // it once.
        float alpha = picture.A * tint.A;
        var layered = Over(behind, picture * tint, alpha);
        layered = Over(layered, fog, alpha * fogAmount);
        layered = Over(layered, flash, alpha * flashAmount);

        // Red in the second row: 0.6 * 0.8 = 0.48 tinted, then 0.48 + (0.8 - 0.48) * 0.4 = 0.608
        // after the fog.
        var shade = QuadShade.Of(tint, fog, flash);
        var once = shade.Apply(picture);
        var drawn = Over(behind, once, once.A);

        Assert.Equal(layered.R, drawn.R, 4);
        Assert.Equal(layered.G, drawn.G, 4);
        Assert.Equal(layered.B, drawn.B, 4);
        Assert.Equal(alpha, once.A, 5);
    }

    [Fact]
    public void A_shaded_quad_keeps_the_picture_alpha_times_the_tint_alpha_whatever_the_fog_and_flash()
    {
        var shade = QuadShade.Of(new Color(1f, 1f, 1f, 0.5f), new Color(1f, 1f, 1f, 0.9f), new Color(1f, 0f, 0f, 0.3f));
        // 0.8 * 0.5 = 0.4; the fog and flash alphas are strengths of colour and do not enter.
        Assert.Equal(0.4f, shade.Apply(new Color(0.2f, 0.2f, 0.2f, 0.8f)).A, 5);
        Assert.False(QuadShade.Of(Color.White, Color.Clear, Color.Clear).HasAdd);
    }
}
