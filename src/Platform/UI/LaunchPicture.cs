using System.Numerics;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Platform.UI;

/// <summary>
/// A screen's backdrop and words as a still picture, for the window's first frame: the sprites and
/// the scene are still being made then, and a window shown with nothing drawn shows whatever the
/// screen held. Its words are laid out and rimmed as labels of the same size and box are, so the
/// screen that follows draws them where they already stood.
/// </summary>
public sealed class LaunchPicture(Color backdrop)
{
    private readonly List<(string Text, float Size, Color Color, Vector2 Centre, Vector2 Box)> lines = new();

    public Color Backdrop { get; } = backdrop;

    /// <summary>A line of words centred in a box whose centre is given in canvas pixels from the top left.</summary>
    public LaunchPicture Words(string text, float size, Color color, Vector2 centre, Vector2 box)
    {
        lines.Add((text, size, color, centre, box));
        return this;
    }

    /// <summary>Writes the picture into a draw list of canvas pixels.</summary>
    public void Draw(DrawList list, IFontMetrics metrics)
    {
        list.ClearColor = Backdrop;
        var layout = new TextLayout();
        foreach (var (text, size, color, centre, box) in lines)
        {
            layout.SetText(text, richText: false);
            layout.Layout(size, box, TextAnchor.MiddleCenter, wrap: true, autoSize: false, 10f, 80f, 1f, metrics);
            var topLeft = centre - box / 2f;
            var rim = Label.OutlineFor(color);
            foreach (var g in layout.Glyphs)
                list.AddGlyphRim(g.Codepoint, topLeft + g.Offset, g.Size, rim, Label.DefaultOutline);
            foreach (var g in layout.Glyphs)
                list.AddGlyph(g.Codepoint, topLeft + g.Offset, g.Size, color);
        }
    }
}
