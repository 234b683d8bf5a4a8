namespace Brakmoor.Platform.UI;

/// <summary>The pointer moved past the drag threshold while held.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
