using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Text in its rectangle: alignment, wrapping, auto size between a minimum and a maximum, and
/// colour and size mark-up. The layout is kept until the text, size, box or font changes, so a
/// steady label costs no work and no allocation per frame.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private readonly TextLayout layout = new();
    // The text is either a string or, when set from characters, this label's own buffer; the
    // buffer becomes a string only when someone reads Text.
    private string? text = "";
    private char[] chars = [];
    private int charCount;
    private int textVersion;
    private bool parsed;
    private bool richText = true;
    private float laidSize = -1f;
    private Vector2 laidBox = new(-1f, -1f);
    private int laidFont = -1;
    private int laidSettings = -1;

    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (text is not null ? value == text : value.AsSpan().SequenceEqual(Shown)) return;
            text = value;
            Changed();
        }
    }

    /// <summary>Sets the text from characters, copied into the label's own buffer: a changed number allocates no string.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Shown)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(16, value.Length)];
        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
        Changed();
    }

    /// <summary>
    /// Makes room for a text of this length, its letters and their layout: its first such set and paint then allocate
    /// nothing, nor its first measuring by a row or a fitter that sizes it to the text (a gold amount beside its coin).
    /// </summary>
    public void ReserveText(int length)
    {
        layout.Reserve(length);
        probe.Reserve(length);
        if (chars.Length >= length) return;
        var more = new char[Math.Max(16, length)];
        chars.AsSpan(0, charCount).CopyTo(more);
        chars = more;
    }

    private ReadOnlySpan<char> Shown => text is not null ? text.AsSpan() : chars.AsSpan(0, charCount);

    private void Changed()
    {
        textVersion++;
        parsed = false;
    }

    public float FontSize { get; set; } = 40f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool AutoSize { get; set; }
    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 80f;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// Width of the dark rim drawn around every letter, as a share of the font size; 0 draws none.
    /// Labels stand over the moving world, so each one keeps its own contrast whatever is behind it.
    /// </summary>
    public float Outline { get; set; } = DefaultOutline;

    internal const float DefaultOutline = 0.1f;

    /// <summary>The rim's colour; unset, a dark rim for light text and a light one for dark text.</summary>
    public Color? OutlineColor { get; set; }

    public static readonly Color DarkOutline = Color.FromHex("#1A110B");
    public static readonly Color LightOutline = Color.FromHex("#FFF8EC");

    /// <summary>The rim that stands furthest from a text colour: dark above the luminance where black and white contrast alike with it.</summary>
    public static Color OutlineFor(Color text)
    {
        float l = 0.2126f * Linear(text.R) + 0.7152f * Linear(text.G) + 0.0722f * Linear(text.B);
        return l > 0.179f ? DarkOutline : LightOutline;
    }

    /// <summary>The ink that reads best on a background: dark on a light colour, light on a dark one.</summary>
    public static Color InkFor(Color background) => OutlineFor(background);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    public bool RichText
    {
        get => richText;
        set { if (value != richText) { richText = value; parsed = false; } }
    }

    public Label() => RaycastTarget = false;

    /// <summary>
    /// Lays the text out now, while the scene is built, so that the first time a panel shows its labels
    /// (an item card, a hint) they make no lists: a later text allocates only if it is longer.
    /// </summary>
    public void Prepare()
    {
        // A label built empty is filled when its panel shows (a name, a number): room for a short line,
        // and for a number set from characters.
        if (Shown.Length == 0)
        {
            layout.Reserve(EmptyLabelRoom);
            if (chars.Length == 0) chars = new char[16];
        }
        else Refresh(RectTransform.Size);
    }

    /// <summary>
    /// Makes room to lay out a text of this many letters, the longest the label will be given (an offer's
    /// description), so that its first showing makes no lists. Wrapped or sized to fit, each line holds a
    /// couple of letters at the least.
    /// </summary>
    public void ReserveLetters(int letters) => layout.Reserve(letters, letters / 2 + 2);

    /// <summary>The letters a label built empty has room for once prepared.</summary>
    public const int EmptyLabelRoom = 24;

    /// <summary>Prepares every label under a root, shown or not.</summary>
    public static void PrepareAll(GameObject root)
    {
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true)) label.Prepare();
    }

    /// <summary>The laid-out letters for the current rectangle (laid out now if anything changed).</summary>
    public TextLayout Layout => Refresh(RectTransform.Size);

    public float MinWidth => 0f;
    public float MinHeight => 0f;

    public float PreferredWidth => Measure(float.MaxValue, wrap: false).X;

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight => Measure(RectTransform.Size.X, Wrap).Y;

    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;

    private readonly TextLayout probe = new();
    private (int Text, float Size, float Width, bool Wrap, int Font, bool Rich) probeKey = (-1, 0f, 0f, false, 0, false);
    private Vector2 probeResult;

    /// <summary>The text's size unbounded in height; remembered, as layout asks every frame.</summary>
    private Vector2 Measure(float width, bool wrap)
    {
        var key = (textVersion, FontSize, wrap ? width : float.MaxValue, wrap, FontMetrics.Version, richText);
        if (key == probeKey) return probeResult;
        probe.SetText(Shown, richText);
        probe.Layout(FontSize, new Vector2(key.Item3, float.MaxValue), TextAnchor.UpperLeft, wrap, false, MinSize, MaxSize, LineSpacing, FontMetrics.Current);
        probeKey = key;
        probeResult = new Vector2(probe.Width, probe.Height);
        return probeResult;
    }

    private TextLayout Refresh(Vector2 box)
    {
        int settings = HashCode.Combine(Alignment, Wrap, AutoSize, MinSize, MaxSize, LineSpacing);
        if (!parsed)
        {
            layout.SetText(Shown, richText);
            parsed = true;
            laidSize = -1f;
        }
        if (laidSize != FontSize || laidBox != box || laidFont != FontMetrics.Version || laidSettings != settings)
        {
            layout.Layout(FontSize, box, Alignment, Wrap, AutoSize, MinSize, MaxSize, LineSpacing, FontMetrics.Current);
            laidSize = FontSize;
            laidBox = box;
            laidFont = FontMetrics.Version;
            laidSettings = settings;
        }
        return layout;
    }

    internal override void Paint(DrawList list, float alpha, float scaleFactor)
    {
        var baseColor = FinalColor(alpha);
        if (baseColor.A <= 0f || Shown.Length == 0) return;
        var rt = RectTransform;
        var laid = Refresh(rt.Size);
        var map = rt.Mapping;
        var rect = rt.Rect;
        float sizeScale = map.VerticalScale;
        float rotation = map.ScreenRotation;
        var glyphs = laid.Glyphs;
        var outline = OutlineColor ?? OutlineFor(Color);
        if (Outline > 0f && outline.A > 0f)
        {
            // Every rim goes under every letter, so a neighbour's rim never covers a letter.
            var rim = outline.WithAlpha(outline.A * baseColor.A);
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                var at = map.Map(rect.XMin + g.Offset.X, rect.YMax - g.Offset.Y);
                list.AddGlyphRim(g.Codepoint, at, g.Size * sizeScale, rim, Outline, rotation);
            }
        }
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var colour = g.Color is { } own ? (own * StateTint).WithAlpha(own.A * baseColor.A) : baseColor;
            var at = map.Map(rect.XMin + g.Offset.X, rect.YMax - g.Offset.Y);
            list.AddGlyph(g.Codepoint, at, g.Size * sizeScale, colour, rotation);
        }
    }
}
