namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Places rectangles on atlas pages along a skyline (the lowest free edge across the page), each
/// where its bottom comes highest, opening a page when none has room. A rectangle larger than a
/// page gets a page of its own size. Tallest first packs best; the caller chooses the order, so the
/// layout is the same on every start.
/// </summary>
public sealed class AtlasPacker
{
    private readonly int pageSize;
    private readonly List<PageSpace> pages = new();

    private sealed class PageSpace(int width, int height)
    {
        public readonly int Width = width, Height = height;
        // Left to right, covering the width: from X, this wide, the page is taken down to Y.
        public readonly List<(int X, int Y, int Width)> Skyline = [(0, 0, width)];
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
            own.Skyline[0] = (0, height, width); // full: nothing else goes on it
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
        var sky = page.Skyline;
        int best = -1, bestY = int.MaxValue;
        for (int i = 0; i < sky.Count; i++)
        {
            int at = sky[i].X;
            if (at + w > page.Width) break;
            // The rectangle rests on the highest step it spans.
            int top = 0;
            for (int j = i; j < sky.Count && sky[j].X < at + w; j++) top = Math.Max(top, sky[j].Y);
            if (top + h <= page.Height && top < bestY)
            {
                best = i;
                bestY = top;
            }
        }
        if (best < 0)
        {
            x = y = 0;
            return false;
        }
        x = sky[best].X;
        y = bestY;
        // The span it covers becomes one step at its bottom; a step it half covers keeps its rest.
        int end = x + w;
        int k = best;
        while (k < sky.Count && sky[k].X < end)
        {
            var s = sky[k];
            if (s.X + s.Width <= end) sky.RemoveAt(k);
            else
            {
                sky[k] = (end, s.Y, s.X + s.Width - end);
                break;
            }
        }
        sky.Insert(best, (x, y + h, w));
        page.UsedWidth = Math.Max(page.UsedWidth, end);
        page.UsedHeight = Math.Max(page.UsedHeight, y + h);
        return true;
    }
}
