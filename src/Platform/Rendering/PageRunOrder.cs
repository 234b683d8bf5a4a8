namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Where each quad of a frame goes so that fewer runs of one page reach the driver (each change of
/// page costs it a draw and a new state), while every pixel is painted as in the list's order. A
/// quad from another page than the run being gathered is held aside, with the quads of its page
/// that follow it; later quads of the run's own page go ahead of the held ones as long as none of
/// them can share a pixel with a held quad: two quads that share no pixel paint the same in either
/// order. A quad's pixels have their centres inside its box, so boxes that do not meet, a pixel
/// apart, share none.
/// </summary>
public sealed class PageRunOrder
{
    /// <summary>What to do with a quad.</summary>
    public enum Step
    {
        /// <summary>Add it to the run being gathered (whose page it is, or the first run).</summary>
        Gather,
        /// <summary>Add it to the held quads.</summary>
        Hold,
        /// <summary>Draw the run, make the held quads the run (call <see cref="Released"/>), then ask again.</summary>
        Release,
    }

    private const float Apart = 1f;
    private const int Searched = 48;
    // The held quads' boxes, each, and around them all (most quads miss that at once).
    private float heldX0, heldY0, heldX1, heldY1;
    private Box[] boxes;
    private int boxCount;

    /// <param name="room">Held quads room is made for at once.</param>
    public PageRunOrder(int room = 64) => boxes = new Box[Math.Max(1, room)];

    private readonly record struct Box(float X0, float Y0, float X1, float Y1);
    // Kept one up, so that a new order has neither run nor held quads.
    private int pageUp, heldPageUp;

    /// <summary>The page of the run being gathered; -1 when there is none.</summary>
    public int Page
    {
        get => pageUp - 1;
        private set => pageUp = value + 1;
    }

    /// <summary>The page of the held quads; -1 when none are held.</summary>
    public int HeldPage
    {
        get => heldPageUp - 1;
        private set => heldPageUp = value + 1;
    }

    public bool Holding => HeldPage >= 0;

    /// <summary>Nothing gathered and nothing held (a frame's start, or everything was drawn).</summary>
    public void Reset()
    {
        Page = -1;
        HeldPage = -1;
    }

    /// <summary>Where a quad of <paramref name="page"/> goes, its corners within the box given (window pixels).</summary>
    public Step Next(int page, float x0, float y0, float x1, float y1)
    {
        // A box that is not a box (a corner not a number) may be anywhere: it meets everything.
        if (!(x0 <= x1 && y0 <= y1)) (x0, y0, x1, y1) = (float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        if (page == Page)
            return Holding && MeetsHeld(x0, y0, x1, y1) ? Step.Release : Step.Gather;
        if (Holding)
        {
            if (page != HeldPage) return Step.Release;
            heldX0 = MathF.Min(heldX0, x0);
            heldY0 = MathF.Min(heldY0, y0);
            heldX1 = MathF.Max(heldX1, x1);
            heldY1 = MathF.Max(heldY1, y1);
            Keep(x0, y0, x1, y1);
            return Step.Hold;
        }
        if (Page < 0)
        {
            Page = page;
            return Step.Gather;
        }
        HeldPage = page;
        (heldX0, heldY0, heldX1, heldY1) = (x0, y0, x1, y1);
        boxCount = 0;
        Keep(x0, y0, x1, y1);
        return Step.Hold;
    }

    /// <summary>The run was drawn and the held quads are the run now.</summary>
    public void Released()
    {
        Page = HeldPage;
        HeldPage = -1;
    }

    private void Keep(float x0, float y0, float x1, float y1)
    {
        // Room grows only past what it was made with.
        if (boxCount == boxes.Length) Array.Resize(ref boxes, boxes.Length * 2);
        boxes[boxCount++] = new Box(x0, y0, x1, y1);
    }

    private bool MeetsHeld(float x0, float y0, float x1, float y1)
    {
        if (!Meet(x0, y0, x1, y1, heldX0, heldY0, heldX1, heldY1)) return false;
        // Past a few dozen held quads the box around them all answers alone, so no frame's quads are each tried against hundreds.
        if (boxCount > Searched) return true;
        for (int i = 0; i < boxCount; i++)
        {
            ref readonly var b = ref boxes[i];
            if (Meet(x0, y0, x1, y1, b.X0, b.Y0, b.X1, b.Y1)) return true;
        }
        return false;
    }

    private static bool Meet(float x0, float y0, float x1, float y1, float bx0, float by0, float bx1, float by1) =>
        x0 - Apart <= bx1 && bx0 <= x1 + Apart && y0 - Apart <= by1 && by0 <= y1 + Apart;
}
