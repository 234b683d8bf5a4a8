/*
 * Keys under which EventTrigger stores its callbacks, one per pointer handler.
 */
namespace Brakmoor.Platform.UI;

public enum EventTriggerType
{
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
    Scroll = 7,
}
