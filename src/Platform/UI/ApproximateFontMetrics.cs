namespace Brakmoor.Platform.UI;

/// <summary>
/// Letter widths close to a plain sans-serif font, used headless and until the window's font is
/// loaded, so layout and auto size give sensible numbers without a font file.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float Advance(int codepoint, float size)
    {
        float em = codepoint switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.28f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.38f,
            'm' or 'w' or 'M' or 'W' => 0.86f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.6f,
            _ => 0.56f,
        };
        return em * size;
    }

    public float LineHeight(float size) => size * 1.17f;
}
