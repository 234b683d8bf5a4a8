/*
 * Builds atlases from small pictures whose texels are known in advance, then reads the page bytes
 * back to check the packing, the borders, the smaller mip levels and the quads cut for drawing.
 * Solid makes the plain input and Texel is the reader that the pixel checks on pages share.
 * Building an atlas also writes the page number and UV into the sprites passed in, so a test reads
 * the sprite's place, or makes a quad from it, only after SpriteAtlas.Build has run.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

public class SpriteAtlasTests
{
    /// <summary>
    /// The picture is opaque throughout, so there is no clear margin to cut away and the sprite's
    /// place on the page keeps the full w by h.
    /// </summary>
    private static (Sprite, AtlasCell) Solid(string name, int w, int h, byte r, byte g, byte b)
    {
        var image = new PaintedImage(w, h);
        for (int i = 0; i < image.Pixels.Length; i += 4)
        {
            image.Pixels[i] = r; image.Pixels[i + 1] = g; image.Pixels[i + 2] = b; image.Pixels[i + 3] = 255;
        }
        return (new Sprite(name, w, h, new Vector2(0.5f, 0.5f)), AtlasCell.FromImage(image));
    }

    /// <summary>
    /// The coordinates count texels of the level asked for, not of level 0, because the row length
    /// comes from that level's own width.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Texel(AtlasPage page, int level, int x, int y)
    {
        // Four bytes a texel, rows from the top: in a level 32 wide, the texel (3, 2) starts (2 *
        // 32 + 3) * 4 = 268 bytes after the level's offset.
        int o = page.LevelOffset(level, out int w, out _) + (y * w + x) * 4;
        return (page.Pixels[o], page.Pixels[o + 1], page.Pixels[o + 2], page.Pixels[o + 3]);
    }

    /// <summary>
    /// The sizes are read in pairs, width then height. In the second row, 200x10 and 10x200 each
    /// exceed a page of 128 on one side, the two 100x100 cannot share a page, and 128x128 fills one
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(64, new[] { 10, 30, 20, 20, 50, 8, 12, 12, 40, 40, 3, 60 })]
    [InlineData(128, new[] { 200, 10, 10, 200, 100, 100, 100, 100, 128, 128, 1, 1 })]
    public void Packed_rectangles_stay_inside_their_page_and_never_overlap(int pageSize, int[] sizes)
    {
        var packer = new AtlasPacker(pageSize);
        var placed = new List<(int Page, int X, int Y, int W, int H)>();
        for (int i = 0; i < sizes.Length; i += 2)
        {
            var (page, x, y) = packer.Add(sizes[i], sizes[i + 1]);
            placed.Add((page, x, y, sizes[i], sizes[i + 1]));
        }
        foreach (var a in placed)
        {
            // The limit is the page's used size and not pageSize, since a page opened for an
            // oversized rectangle is larger than pageSize.
            var (w, h) = packer.UsedSize(a.Page);
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= w && a.Y + a.H <= h, $"{a} leaves its page of {w}x{h}");
            // Rectangles count as half open, so neighbours may touch: one from 0 to 10 and one
            // starting at 10 do not overlap, as 10 < 10 is false.
            foreach (var b in placed)
                if (a != b && a.Page == b.Page)
                    Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
        }
        // More than a page of area opens further pages; a rectangle larger than a page gets its own.
        Assert.True(packer.PageCount >= 2);
        // The used size equals the rectangle's own, which shows that nothing else stretched the
        // page. With pages of 64 no rectangle qualifies and the loop is empty.
        foreach (var a in placed.Where(p => p.W > pageSize || p.H > pageSize))
            Assert.Equal((0, 0, a.W, a.H), (a.X, a.Y, packer.UsedSize(a.Page).Width, packer.UsedSize(a.Page).Height));
    }

    [Fact]
    public void Each_sprite_reads_its_own_pixels_on_its_page_and_neighbours_never_mix_at_the_clean_levels()
    {
        var sprites = new List<(Sprite, AtlasCell)>
        {
            Solid("Red", 13, 7, 255, 0, 0), Solid("Green", 20, 20, 0, 255, 0), Solid("Blue", 5, 31, 0, 0, 255),
        };
        var atlas = SpriteAtlas.Build(null, sprites, pageSize: 64);

        var seen = new HashSet<(int, int, int, int)>();
        foreach (var (sprite, _) in sprites)
        {
            var page = atlas.Pages[sprite.AtlasPage];
            var uv = sprite.AtlasUV;
            // The UV holds left, top, right and bottom as fractions of the page. Rounding comes
            // before the cast, because a product such as 7.9999 would otherwise be cut to 7.
            int x0 = (int)MathF.Round(uv.X * page.Width), y0 = (int)MathF.Round(uv.Y * page.Height);
            int x1 = (int)MathF.Round(uv.Z * page.Width), y1 = (int)MathF.Round(uv.W * page.Height);
            Assert.Equal((sprite.Width, sprite.Height), (x1 - x0, y1 - y0));
            // Add returns false when the same page and corner were taken by an earlier sprite.
            Assert.True(seen.Add((sprite.AtlasPage, x0, y0, 0)), "two sprites share a place");
            var colour = sprite.Name switch { "Red" => ((byte)255, (byte)0, (byte)0, (byte)255), "Green" => ((byte)0, (byte)255, (byte)0, (byte)255), _ => ((byte)0, (byte)0, (byte)255, (byte)255) };
            // The whole picture, and the border around it that a filter reads at its edge, is the sprite's colour.
            for (int level = 0; level < AtlasCell.Levels; level++)
            {
                // One texel of this level covers s by s texels of level 0, so at level 2 a
                // bordered picture from 8 to 40 is read from 2 up to, not including, 10. A single
                // neighbour texel averaged in would break the exact match.
                int s = 1 << level;
                for (int y = (y0 - AtlasCell.Border) / s; y < (y1 + AtlasCell.Border) / s; y++)
                    for (int x = (x0 - AtlasCell.Border) / s; x < (x1 + AtlasCell.Border) / s; x++)
                        Assert.Equal(colour, Texel(page, level, x, y));
            }
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void The_white_block_and_the_glyph_sheet_sit_on_the_first_page_and_the_sheet_stays_white_where_clear()
    {
        // A 3x2 sheet in grey and alpha: coverage only in its middle column.
        byte[] sheet = [255, 0, 255, 255, 255, 0, 255, 0, 255, 128, 255, 0];
        var many = new List<(Sprite, AtlasCell)>();
        // Twelve pictures of 30x30 hold 10800 texels against 4096 on a page of 64, so one page
        // cannot take them and the place of the sheet on the first page is a real choice.
        for (int i = 0; i < 12; i++) many.Add(Solid($"S{i}", 30, 30, 10, 20, 30));
        var atlas = SpriteAtlas.Build(AtlasCell.FromGlyphSheet(sheet, 3, 2), many, pageSize: 64);

        Assert.True(atlas.Pages.Count > 1);
        var first = atlas.Pages[SpriteAtlas.GlyphPage];
        // The origin is in level 0 texels, unlike WhiteUv below, which is a fraction of the page.
        int gx = (int)atlas.GlyphOrigin.X, gy = (int)atlas.GlyphOrigin.Y;
        Assert.Equal((255, 255, 255, 255), Texel(first, 0, gx + 1, gy));
        // The sheet's second row has the bytes 255, 128 in its middle column: grey goes to the
        // three colours and 128 to alpha.
        Assert.Equal((255, 255, 255, 128), Texel(first, 0, gx + 1, gy + 1));
        Assert.Equal((255, 255, 255, 0), Texel(first, 0, gx, gy));
        // Two texels up and left of the sheet, read at half size, lies its border. It must be
        // white even at alpha 0, or filtering would pull dark colour into the letters' edges.
        Assert.Equal((255, 255, 255, 0), Texel(first, 1, (gx - 2) / 2, (gy - 2) / 2));
        var white = atlas.Pages[SpriteAtlas.WhitePage];
        Assert.Equal((255, 255, 255, 255), Texel(white, 0, (int)(atlas.WhiteUv.X * white.Width), (int)(atlas.WhiteUv.Y * white.Height)));
    }

    [Fact]
    public void The_letters_rims_sit_beside_the_glyph_sheet_on_its_page_with_their_own_pixels()
    {
        byte[] sheet = [255, 0, 255, 255, 255, 0, 255, 0, 255, 128, 255, 0];
        // Two rim sheets: one texel of coverage each, at their top left and at their bottom right.
        byte[] one = [255, 200, 255, 0, 255, 0, 255, 0], two = [255, 0, 255, 0, 255, 0, 255, 90];
        var many = new List<(Sprite, AtlasCell)>();
        for (int i = 0; i < 12; i++) many.Add(Solid($"S{i}", 30, 30, 10, 20, 30));
        var atlas = SpriteAtlas.Build(AtlasCell.FromGlyphSheet(sheet, 3, 2), many, pageSize: 64,
            rims: [AtlasCell.FromGlyphSheet(one, 2, 2), AtlasCell.FromGlyphSheet(two, 2, 2)]);

        // Origins come back in the order the rims were passed, so index 0 belongs to the sheet
        // with 200 and index 1 to the one with 90.
        Assert.Equal(2, atlas.RimOrigins.Count);
        Assert.All(atlas.RimOrigins, r => Assert.Equal(SpriteAtlas.GlyphPage, r.Page));
        var page = atlas.Pages[SpriteAtlas.GlyphPage];
        var (x1, y1) = ((int)atlas.RimOrigins[0].Origin.X, (int)atlas.RimOrigins[0].Origin.Y);
        var (x2, y2) = ((int)atlas.RimOrigins[1].Origin.X, (int)atlas.RimOrigins[1].Origin.Y);
        Assert.Equal((255, 255, 255, 200), Texel(page, 0, x1, y1));
        Assert.Equal((255, 255, 255, 0), Texel(page, 0, x1 + 1, y1 + 1));
        // The second rim's coverage is in its last texel, one right and one down from its origin.
        Assert.Equal((255, 255, 255, 90), Texel(page, 0, x2 + 1, y2 + 1));
        Assert.Equal((255, 255, 255, 0), Texel(page, 0, x2, y2));
        // The glyph sheet keeps its place and pixels.
        Assert.Equal((255, 255, 255, 128), Texel(page, 0, (int)atlas.GlyphOrigin.X + 1, (int)atlas.GlyphOrigin.Y + 1));
    }

    [Fact]
    public void A_painted_sprite_keeps_its_exact_pixels_in_its_cell()
    {
        var recipe = new SpriteRecipe
        {
            Name = "Odd", Width = 13, Height = 7,
            Shapes = [new ShapeRecipe { Type = "ellipse", Cx = 6, Cy = 3, Rx = 5, Ry = 2.5f, Fill = "#C08040", GradientTo = "#20406080" }],
        };
        var baked = BakedSprite.Bake(new Sprite("Odd", 13, 7, new(0.5f, 0.5f)) { Recipe = recipe })!;
        // The same recipe is painted a second time, apart from the bake, as the reference for the
        // cell's texels.
        var image = SpritePainter.Paint(recipe);
        var cell = baked.Cell;

        Assert.Equal((13, 7), (cell.SourceWidth, cell.SourceHeight));
        Assert.Equal(0, cell.Width % AtlasCell.Align);
        Assert.Equal(0, cell.Height % AtlasCell.Align);
        // The cell is a window on the picture: its inside and, around it, the border reading on.
        for (int y = -AtlasCell.Border; y < cell.InnerHeight + AtlasCell.Border; y++)
            for (int x = -AtlasCell.Border; x < cell.InnerWidth + AtlasCell.Border; x++)
            {
                // Positions are moved from the cell's inside to the picture, then held to its last
                // column 12 and last row 6. A border texel that falls outside the picture, say at
                // column -1, must therefore repeat the edge texel of column 0.
                int sx = Math.Clamp(cell.InnerX + x, 0, 12), sy = Math.Clamp(cell.InnerY + y, 0, 6);
                // Level 0 comes first in Mips, so no level offset is added. The border shifts the
                // inside right and down, hence the Border added to both x and y.
                for (int k = 0; k < 4; k++)
                    Assert.Equal(image.Pixels[(sy * 13 + sx) * 4 + k], cell.Mips[((y + AtlasCell.Border) * cell.Width + x + AtlasCell.Border) * 4 + k]);
            }
        Assert.Equal(MipChain.ChainSize(cell.Width, cell.Height, 4, out _, AtlasCell.Levels), cell.Mips.Length);
    }

    [Fact]
    public void Releasing_a_page_after_upload_drops_its_pixels()
    {
        var atlas = SpriteAtlas.Build(null, [Solid("A", 8, 8, 1, 2, 3)]);
        var page = atlas.Pages[0];
        // Checked before the release, so that the empty array afterwards proves something.
        Assert.True(page.Pixels.Length > 0);
        page.ReleasePixels();
        Assert.Empty(page.Pixels);
    }

    [Fact]
    public void Clear_margins_stay_off_the_page_and_a_quad_over_the_whole_sprite_is_cut_to_what_shows()
    {
        // 20x10 with only the block x 5..9, y 2..5 showing.
        var image = new PaintedImage(20, 10);
        for (int y = 2; y <= 5; y++)
            for (int x = 5; x <= 9; x++)
                image.Pixels[(y * 20 + x) * 4 + 3] = 255;
        var sprite = new Sprite("Cut", 20, 10, new Vector2(0.5f, 0.5f));
        var cell = AtlasCell.FromImage(image);
        // Both ends of the block count: 9 - 5 + 1 = 5 columns and 5 - 2 + 1 = 4 rows.
        Assert.Equal((5, 2, 5, 4), (cell.InnerX, cell.InnerY, cell.InnerWidth, cell.InnerHeight));
        // Called for what it writes into the sprite; TryMake and the UV read below depend on it.
        SpriteAtlas.Build(null, [(sprite, cell)], pageSize: 64);

        var list = new DrawList();
        list.AddRect(0f, 0f, 200f, 100f, Color.White, sprite); // 10 screen px per picture px
        Assert.True(AtlasQuad.TryMake(in list.Commands[0], sprite, out var q));
        var uv = sprite.AtlasUV;
        // At 10 screen pixels per picture pixel, the block's left top (5, 2) lands at (50, 20) and
        // its far edges, columns up to 10 and rows up to 6, at (100, 60).
        AssertNear(new Vector2(50f, 20f), q.P0);
        AssertNear(new Vector2(100f, 60f), q.P2);
        AssertNear(new Vector2(uv.X, uv.Y), q.T0);
        AssertNear(new Vector2(uv.Z, uv.W), q.T2);

        // A quad over the margin alone (the left quarter of the picture) draws nothing.
        list.AddRect(0f, 0f, 50f, 100f, Color.White, sprite, 0f, 0f, 0.25f, 1f);
        // A quarter of 20 columns is 0 to 5, and the block starts at 5, so nothing is left of the
        // quad after the cut.
        Assert.False(AtlasQuad.TryMake(in list.Commands[1], sprite, out _));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
