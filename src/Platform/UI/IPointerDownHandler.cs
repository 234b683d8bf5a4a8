namespace Brakmoor.Platform.UI;

/// <summary>The pointer went down on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
