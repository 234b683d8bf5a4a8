/*
 * Selects whether CanvasScaler uses its constant factor or derives one from screen size.
 */
namespace Brakmoor.Platform.UI;

public enum CanvasScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}
