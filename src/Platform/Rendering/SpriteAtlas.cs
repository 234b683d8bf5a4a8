using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// The painted sprites, the font's glyph sheet and a block of white packed into pages, so that a
/// frame draws from a handful of textures. The glyph sheet and the white block go first, so both
/// are always on the first page; the pages grow in number as the art does.
/// </summary>
public sealed class SpriteAtlas
{
    public const int PageSize = 4096;

    /// <summary>The page holding the glyphs.</summary>
    public const int GlyphPage = 0;

    /// <summary>The page holding the white block that plain colour is drawn from.</summary>
    public const int WhitePage = 0;

    private readonly Placement[] placements;

    private readonly record struct Placement(Sprite Sprite, int Page, Vector4 Uv, Vector4 Crop);

    private SpriteAtlas(List<AtlasPage> pages, Vector2 glyphOrigin, (int Page, Vector2 Origin)[] rimOrigins, Vector2 whiteUv, Placement[] placements)
    {
        Pages = pages;
        GlyphOrigin = glyphOrigin;
        RimOrigins = rimOrigins;
        WhiteUv = whiteUv;
        this.placements = placements;
    }

    /// <summary>The sprites packed onto the pages.</summary>
    public IEnumerable<Sprite> Sprites
    {
        get
        {
            foreach (var p in placements) yield return p.Sprite;
        }
    }

    public IReadOnlyList<AtlasPage> Pages { get; }

    /// <summary>Where the glyph sheet's own top left sits on <see cref="GlyphPage"/>, in pixels.</summary>
    public Vector2 GlyphOrigin { get; }

    /// <summary>The page of each rim sheet given and where its picture's top left sits on it, in pixels, in the order given.</summary>
    public IReadOnlyList<(int Page, Vector2 Origin)> RimOrigins { get; }

    /// <summary>A point inside the white block, in texture coordinates of <see cref="WhitePage"/>.</summary>
    public Vector2 WhiteUv { get; }

    /// <summary>
    /// Packs and composes the pages, and tells each sprite its page and rectangle on it. A sprite
    /// whose cell is null keeps no page and is drawn as a block of its tint.
    /// </summary>
    public static SpriteAtlas Build(AtlasCell? glyphSheet, IReadOnlyList<(Sprite Sprite, AtlasCell Cell)> sprites, int pageSize = PageSize, IReadOnlyList<AtlasCell>? rims = null)
    {
        var atlas = Pack(glyphSheet, sprites, pageSize, rims);
        atlas.Place(0);
        return atlas;
    }

    /// <summary>
    /// Packs and composes the pages without telling the sprites yet (they may be drawn from other
    /// pages meanwhile): <see cref="Place"/> does, once the pages are to be drawn from. The rim sheets
    /// of the font's letters go right after the glyph sheet, on its page as long as they fit.
    /// </summary>
    public static SpriteAtlas Pack(AtlasCell? glyphSheet, IReadOnlyList<(Sprite Sprite, AtlasCell Cell)> sprites, int pageSize = PageSize, IReadOnlyList<AtlasCell>? rims = null)
    {
        var packer = new AtlasPacker(pageSize);
        var white = AtlasCell.White();
        var glyphAt = glyphSheet is null ? (0, 0, 0) : packer.Add(glyphSheet.Width, glyphSheet.Height);
        var whiteAt = packer.Add(white.Width, white.Height);
        rims ??= [];
        var rimAt = new (int Page, int X, int Y)[rims.Count];
        for (int i = 0; i < rimAt.Length; i++) rimAt[i] = packer.Add(rims[i].Width, rims[i].Height);
        var order = new int[sprites.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            var ca = sprites[a].Cell; var cb = sprites[b].Cell;
            if (ca.Height != cb.Height) return cb.Height.CompareTo(ca.Height);
            if (ca.Width != cb.Width) return cb.Width.CompareTo(ca.Width);
            return string.CompareOrdinal(sprites[a].Sprite.Name, sprites[b].Sprite.Name);
        });
        var places = new (int Page, int X, int Y)[sprites.Count];
        foreach (int i in order) places[i] = packer.Add(sprites[i].Cell.Width, sprites[i].Cell.Height);

        var pages = new List<AtlasPage>(packer.PageCount);
        for (int p = 0; p < packer.PageCount; p++)
        {
            var (w, h) = packer.UsedSize(p);
            pages.Add(new AtlasPage(Math.Max(AtlasCell.Align, w), Math.Max(AtlasCell.Align, h)));
        }
        if (glyphSheet is not null) pages[glyphAt.Item1].Put(glyphSheet, glyphAt.Item2, glyphAt.Item3);
        pages[whiteAt.Page].Put(white, whiteAt.X, whiteAt.Y);
        var rimOrigins = new (int Page, Vector2 Origin)[rimAt.Length];
        for (int i = 0; i < rimAt.Length; i++)
        {
            pages[rimAt[i].Page].Put(rims[i], rimAt[i].X, rimAt[i].Y);
            rimOrigins[i] = (rimAt[i].Page, new Vector2(rimAt[i].X + AtlasCell.Border, rimAt[i].Y + AtlasCell.Border));
        }
        // Cells cover separate rectangles, so they are copied side by side.
        Parallel.For(0, sprites.Count, i => pages[places[i].Page].Put(sprites[i].Cell, places[i].X, places[i].Y));
        Parallel.For(0, pages.Count, p => pages[p].FinishLevels());

        var placed = new Placement[sprites.Count];
        for (int i = 0; i < sprites.Count; i++)
        {
            var (sprite, cell) = sprites[i];
            var page = pages[places[i].Page];
            float x0 = places[i].X + AtlasCell.Border, y0 = places[i].Y + AtlasCell.Border;
            var uv = new Vector4(x0 / page.Width, y0 / page.Height, (x0 + cell.InnerWidth) / page.Width, (y0 + cell.InnerHeight) / page.Height);
            float sw = cell.SourceWidth, sh = cell.SourceHeight;
            var crop = new Vector4(cell.InnerX / sw, cell.InnerY / sh, (cell.InnerX + cell.InnerWidth) / sw, (cell.InnerY + cell.InnerHeight) / sh);
            placed[i] = new Placement(sprite, places[i].Page, uv, crop);
        }
        var wp = pages[whiteAt.Page];
        var whiteUv = new Vector2((whiteAt.X + white.Width / 2f) / wp.Width, (whiteAt.Y + white.Height / 2f) / wp.Height);
        return new SpriteAtlas(pages, new Vector2(glyphAt.Item2 + AtlasCell.Border, glyphAt.Item3 + AtlasCell.Border), rimOrigins, whiteUv, placed);
    }

    /// <summary>Tells each packed sprite its page (counted from <paramref name="firstPage"/>) and its rectangle on it.</summary>
    public void Place(int firstPage)
    {
        foreach (var p in placements)
        {
            p.Sprite.AtlasPage = firstPage + p.Page;
            p.Sprite.AtlasUV = p.Uv;
            p.Sprite.AtlasCrop = p.Crop;
        }
    }
}
