namespace Brakmoor.Platform.Rendering;

/// <summary>
/// The nested clip rectangles of a draw list, each cut to the one it sits in. Pushing or popping
/// says whether the clip in force changed, since only a change costs the GPU a new batch.
/// </summary>
public sealed class ClipStack
{
    private (float X0, float Y0, float X1, float Y1)[] rects = new (float, float, float, float)[8];
    private int count;

    public (float X0, float Y0, float X1, float Y1) Current => rects[count - 1];

    /// <summary>Starts again with one rectangle that nothing pops.</summary>
    public void Reset(float x0, float y0, float x1, float y1)
    {
        rects[0] = (x0, y0, x1, y1);
        count = 1;
    }

    public bool Push(float x0, float y0, float x1, float y1)
    {
        var outer = Current;
        float ax0 = MathF.Max(outer.X0, x0), ay0 = MathF.Max(outer.Y0, y0);
        var cut = (ax0, ay0, MathF.Max(ax0, MathF.Min(outer.X1, x1)), MathF.Max(ay0, MathF.Min(outer.Y1, y1)));
        if (count == rects.Length) Array.Resize(ref rects, count * 2);
        rects[count++] = cut;
        return cut != outer;
    }

    /// <summary>Ends the innermost clip; the first rectangle stays.</summary>
    public bool Pop()
    {
        if (count <= 1) return false;
        count--;
        return rects[count] != rects[count - 1];
    }
}
