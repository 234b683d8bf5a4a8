using System.Globalization;
using System.Numerics;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Lays text out in a box: colour and size mark-up ("&lt;color=#F1BF37&gt;", "&lt;size=40&gt;",
/// closing tags; bold and italic tags are dropped), word wrapping, alignment and the largest
/// size that fits. Runs only when the text, size or box change.
/// Copied with a cloned label (marked serializable for the cloner), so a copy never draws its original's letters.
/// </summary>
[Serializable]
public sealed class TextLayout
{
    private readonly List<StyledChar> chars = new();
    private readonly List<TextGlyph> glyphs = new();
    private readonly List<(int Start, int End, float Width, float Height, float Size)> lines = new();

    public IReadOnlyList<TextGlyph> Glyphs => glyphs;
    public float Width { get; private set; }
    public float Height { get; private set; }
    /// <summary>The font size used (after auto size).</summary>
    public float FontSize { get; private set; }
    public int LineCount => lines.Count;

    internal readonly record struct StyledChar(char C, Color? Color, float SizeScale, float AbsoluteSize);

    // The mark-up's open tags, kept between texts so that a changed text allocates nothing.
    private readonly Stack<Color?> colours = new();
    private readonly Stack<float> sizes = new();

    /// <summary>Makes room for a text of some letters on some lines ahead of time.</summary>
    public void Reserve(int letters, int lineCount = 4)
    {
        chars.EnsureCapacity(letters);
        glyphs.EnsureCapacity(letters);
        lines.EnsureCapacity(lineCount);
    }

    /// <summary>Parses the text's mark-up once; the tags are read in place, so a changed text makes no strings.</summary>
    public void SetText(ReadOnlySpan<char> text, bool richText)
    {
        chars.Clear();
        // One step to the text's length rather than doubling up to it.
        chars.EnsureCapacity(text.Length);
        colours.Clear();
        sizes.Clear();
        Color? colour = null;
        float size = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (richText && c == '<' && TryTag(text, i, out int end, out var name, out var value, out bool hasValue))
            {
                switch (name)
                {
                    case "color" when TryMarkupColour(value, hasValue, out var col):
                        colours.Push(colour); colour = col; i = end; continue;
                    case "/color":
                        colour = colours.Count > 0 ? colours.Pop() : null; i = end; continue;
                    case "size" when hasValue && float.TryParse(value.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out var sz):
                        sizes.Push(size); size = value.EndsWith('%') ? -sz / 100f : sz; i = end; continue;
                    case "/size":
                        size = sizes.Count > 0 ? sizes.Pop() : 0f; i = end; continue;
                    case "b" or "/b" or "i" or "/i":
                        i = end; continue;
                }
            }
            chars.Add(new StyledChar(c, colour, size < 0f ? -size : 1f, size > 0f ? size : 0f));
        }
    }

    // A colour of the mark-up: "#RRGGBB(AA)" or one of the common names.
    private static bool TryMarkupColour(ReadOnlySpan<char> value, bool hasValue, out Color colour)
    {
        colour = Color.White;
        if (!hasValue) return false;
        if (Is(value, "white")) colour = Color.White;
        else if (Is(value, "black")) colour = Color.FromHex("#000000");
        else if (Is(value, "red")) colour = Color.FromHex("#FF0000");
        else if (Is(value, "green")) colour = Color.FromHex("#00FF00");
        else if (Is(value, "blue")) colour = Color.FromHex("#0000FF");
        else if (Is(value, "yellow")) colour = Color.FromHex("#FFEB04");
        else if (Is(value, "grey") || Is(value, "gray")) colour = Color.FromHex("#808080");
        else return Color.TryParseHex(value, out colour);
        return true;
    }

    private static bool Is(ReadOnlySpan<char> value, string name) => value.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static bool TryTag(ReadOnlySpan<char> text, int start, out int end, out ReadOnlySpan<char> name, out ReadOnlySpan<char> value, out bool hasValue)
    {
        int close = text[(start + 1)..].IndexOf('>');
        end = close < 0 ? -1 : start + 1 + close;
        name = default;
        value = default;
        hasValue = false;
        if (end < 0 || end - start > 40) return false;
        var inner = text.Slice(start + 1, end - start - 1);
        int eq = inner.IndexOf('=');
        if (eq >= 0)
        {
            name = inner[..eq];
            value = inner[(eq + 1)..].Trim('"');
            hasValue = true;
        }
        else name = inner;
        return name is "color" or "/color" or "size" or "/size" or "b" or "/b" or "i" or "/i";
    }

    /// <summary>Lays the parsed text out at a size in a box; auto size picks the largest size from max down to min that fits.</summary>
    public void Layout(float fontSize, Vector2 box, TextAnchor alignment, bool wrap, bool autoSize, float minSize, float maxSize, float lineSpacing, IFontMetrics metrics)
    {
        float size = fontSize;
        if (autoSize)
        {
            int lo = (int)MathF.Max(1f, MathF.Floor(minSize)), hi = (int)MathF.Max(lo, MathF.Floor(maxSize));
            // Fitting only gets easier as the size falls, so search for the largest size that fits.
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                Measure(mid, box.X, wrap, lineSpacing, metrics);
                if (Height <= box.Y + 0.01f && Width <= box.X + 0.01f) lo = mid;
                else hi = mid - 1;
            }
            size = lo;
        }
        Measure(size, box.X, wrap, lineSpacing, metrics);
        FontSize = size;
        Place(size, box, alignment, metrics);
    }

    private float CharSize(in StyledChar c, float size) => c.AbsoluteSize > 0f ? c.AbsoluteSize : size * c.SizeScale;

    private void Measure(float size, float maxWidth, bool wrap, float lineSpacing, IFontMetrics metrics)
    {
        lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f, lineSize = 0f;
        Width = 0f;
        Height = 0f;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.C == '\n')
            {
                EndLine(lineStart, i, width, lineSize > 0f ? lineSize : size, lineSpacing, metrics);
                lineStart = i + 1; lastSpace = -1; width = 0f; lineSize = 0f;
                continue;
            }
            float cs = CharSize(c, size);
            float adv = metrics.Advance(c.C, cs);
            if (wrap && width + adv > maxWidth && i > lineStart && c.C != ' ')
            {
                if (lastSpace > lineStart)
                {
                    EndLine(lineStart, lastSpace, widthAtSpace, lineSize, lineSpacing, metrics);
                    lineStart = lastSpace + 1;
                    width = 0f;
                    lineSize = 0f;
                    for (int k = lineStart; k < i; k++)
                    {
                        float ks = CharSize(chars[k], size);
                        width += metrics.Advance(chars[k].C, ks);
                        lineSize = MathF.Max(lineSize, ks);
                    }
                }
                else
                {
                    EndLine(lineStart, i, width, lineSize, lineSpacing, metrics);
                    lineStart = i;
                    width = 0f;
                    lineSize = 0f;
                }
                lastSpace = -1;
            }
            if (c.C == ' ') { lastSpace = i; widthAtSpace = width; }
            width += adv;
            lineSize = MathF.Max(lineSize, cs);
        }
        EndLine(lineStart, chars.Count, width, lineSize > 0f ? lineSize : size, lineSpacing, metrics);
    }

    private void EndLine(int start, int end, float width, float lineSize, float lineSpacing, IFontMetrics metrics)
    {
        // Trailing spaces take no room at the end of a line.
        while (end > start && chars[end - 1].C == ' ')
        {
            width -= metrics.Advance(' ', lineSize);
            end--;
        }
        float h = metrics.LineHeight(lineSize) * (lines.Count > 0 ? lineSpacing : 1f);
        lines.Add((start, end, MathF.Max(0f, width), h, lineSize));
        Width = MathF.Max(Width, width);
        Height += h;
    }

    private void Place(float size, Vector2 box, TextAnchor alignment, IFontMetrics metrics)
    {
        glyphs.Clear();
        glyphs.EnsureCapacity(chars.Count);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch { 0 => 0f, 1 => (box.Y - Height) / 2f, _ => box.Y - Height };
        foreach (var (start, end, width, height, lineSize) in lines)
        {
            float x = col switch { 0 => 0f, 1 => (box.X - width) / 2f, _ => box.X - width };
            for (int i = start; i < end; i++)
            {
                var c = chars[i];
                float cs = CharSize(c, size);
                // Smaller letters sit on the line's baseline rather than hang from its top.
                float drop = MathF.Max(0f, lineSize - cs) * 0.8f;
                if (c.C != ' ') glyphs.Add(new TextGlyph(c.C, new Vector2(x, y + drop), cs, c.Color));
                x += metrics.Advance(c.C, cs);
            }
            y += height;
        }
    }
}
