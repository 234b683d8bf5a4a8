namespace Brakmoor.Platform.Rendering;

/// <summary>One atlas page's pixels on the CPU: RGBA levels down to one pixel, the full size first.</summary>
public sealed class AtlasPage
{
    public AtlasPage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[MipChain.ChainSize(width, height, 4, out int levels)];
        Levels = levels;
    }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }

    /// <summary>The levels, emptied once the page is on the GPU.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Handle of the page's texture, set by the window backend.</summary>
    public uint Texture { get; set; }

    /// <summary>Byte offset of a level in <see cref="Pixels"/>, and its size.</summary>
    public int LevelOffset(int level, out int width, out int height)
    {
        int offset = 0;
        width = Width;
        height = Height;
        for (int k = 0; k < level; k++)
        {
            offset += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return offset;
    }

    /// <summary>Copies a cell's clean levels into place (its top left at x, y of the full size).</summary>
    public void Put(AtlasCell cell, int x, int y)
    {
        int src = 0;
        int cw = cell.Width, ch = cell.Height;
        for (int k = 0; k < AtlasCell.Levels && k < Levels; k++)
        {
            int dst = LevelOffset(k, out int lw, out _);
            int row = cw * 4;
            for (int r = 0; r < ch; r++)
                Buffer.BlockCopy(cell.Mips, src + r * row, Pixels, dst + (((y >> k) + r) * lw + (x >> k)) * 4, row);
            src += cw * ch * 4;
            cw = Math.Max(1, cw / 2);
            ch = Math.Max(1, ch / 2);
        }
    }

    /// <summary>Makes the levels past the cells' own from the last of them, once every cell is in.</summary>
    public void FinishLevels()
    {
        int last = Math.Min(AtlasCell.Levels, Levels) - 1;
        int from = LevelOffset(last, out int w, out int h);
        if (last + 1 >= Levels) return;
        var rest = MipChain.BuildLevels(Pixels.AsSpan(from, w * h * 4), w, h, 0, weighted: true);
        int skip = w * h * 4;
        Buffer.BlockCopy(rest, skip, Pixels, from + skip, rest.Length - skip);
    }

    /// <summary>Lets the CPU copy go once the GPU holds the page.</summary>
    public void ReleasePixels() => Pixels = [];
}
