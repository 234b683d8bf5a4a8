namespace Brakmoor.Platform.UI;

/// <summary>The font sizes text layout uses; the window backend installs its real font's.</summary>
public static class FontMetrics
{
    private static IFontMetrics current = new ApproximateFontMetrics();

    /// <summary>Changes each time the font changes, so cached layouts know to redo themselves.</summary>
    public static int Version { get; private set; }

    public static IFontMetrics Current
    {
        get => current;
        set
        {
            current = value ?? new ApproximateFontMetrics();
            Version++;
        }
    }
}
