namespace Brakmoor.Platform.UI;

/// <summary>Sizes of letters of the game's font, for text layout.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after a letter at a pixel size.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Distance between two lines at a pixel size.</summary>
    float LineHeight(float size);
}
