namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Places rectangles on atlas pages in shelves (rows as tall as their first rectangle), opening a
/// page when none has room. A rectangle larger than a page gets a page of its own size. Tallest
/// first packs best; the caller chooses the order, so the layout is the same on every start.
/// </summary>
public sealed class AtlasPacker
{
    private readonly int pageSize;
    private readonly List<PageSpace> pages = new();

    private sealed class PageSpace(int width, int height)
    {
        public readonly int Width = width, Height = height;
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public int UsedWidth, UsedHeight;
    }

    public AtlasPacker(int pageSize) => this.pageSize = Math.Max(1, pageSize);

    public int PageCount => pages.Count;

    /// <summary>The part of a page in use, from its top left.</summary>
    public (int Width, int Height) UsedSize(int page) => (pages[page].UsedWidth, pages[page].UsedHeight);

    public (int Page, int X, int Y) Add(int width, int height)
    {
        if (width > pageSize || height > pageSize)
        {
            var own = new PageSpace(width, height) { UsedWidth = width, UsedHeight = height };
            pages.Add(own);
            return (pages.Count - 1, 0, 0);
        }
        for (int p = 0; p < pages.Count; p++)
            if (TryPlace(pages[p], width, height, out int x, out int y)) return (p, x, y);
        var page = new PageSpace(pageSize, pageSize);
        pages.Add(page);
        TryPlace(page, width, height, out int nx, out int ny);
        return (pages.Count - 1, nx, ny);
    }

    private static bool TryPlace(PageSpace page, int w, int h, out int x, out int y)
    {
        var shelves = page.Shelves;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (h > s.Height || s.X + w > page.Width) continue;
            x = s.X;
            y = s.Y;
            shelves[i] = (s.Y, s.Height, s.X + w);
            page.UsedWidth = Math.Max(page.UsedWidth, x + w);
            return true;
        }
        if (page.UsedHeight + h <= page.Height && w <= page.Width)
        {
            x = 0;
            y = page.UsedHeight;
            shelves.Add((y, h, w));
            page.UsedHeight += h;
            page.UsedWidth = Math.Max(page.UsedWidth, w);
            return true;
        }
        x = y = 0;
        return false;
    }
}
