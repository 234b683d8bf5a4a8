using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Game;

/// <summary>
/// Every label a player can see on the main screens is at least 14 px tall on the 540 x 960 window (28 on
/// the 1080 x 1920 canvas the headless host lays out), whatever its parents' scale and its own shrinking to fit.
/// </summary>
public sealed class TextSizeInGameTests
{
    /// <summary>14 px at 540 x 960, on the canvas of twice that size.</summary>
    private const float Smallest = 28f;

    public static TheoryData<string> Screens => MainScreens.Names;

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_visible_label_is_smaller_than_14_px(string screen)
    {
        using var game = MainScreens.Open(screen);
        var small = new List<string>();
        foreach (var (label, path) in MainScreens.VisibleLabels())
        {
            var rt = (RectTransform)label.Transform;
            float size = label.Layout.FontSize * rt.ScreenRect.Height / rt.Rect.Height;
            if (size < Smallest - 0.01f) small.Add($"{path} '{label.Text}' {size:0.#}");
        }
        Assert.True(small.Count == 0, $"{small.Count} labels under 14 px on {screen}:\n" + string.Join("\n", small));
    }
}
