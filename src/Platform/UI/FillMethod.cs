/*
 * Chooses whether a filled Image is cut straight or swept radially.
 */
namespace Brakmoor.Platform.UI;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 4,
}
