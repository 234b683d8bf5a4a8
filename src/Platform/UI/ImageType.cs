namespace Brakmoor.Platform.UI;

public enum ImageType
{
    Simple = 0,
    /// <summary>Nine-slice: the sprite's border stays its size, the middle stretches.</summary>
    Sliced = 1,
    /// <summary>Shows a share of the picture by <see cref="Image.FillAmount"/>.</summary>
    Filled = 3,
}
