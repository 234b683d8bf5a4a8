namespace Brakmoor.Platform.UI;

/// <summary>The pointer went down on it; a drag may follow.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
