namespace Brakmoor.Platform.UI;

/// <summary>The pointer of its drag was released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
