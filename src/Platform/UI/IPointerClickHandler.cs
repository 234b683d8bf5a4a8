namespace Brakmoor.Platform.UI;

/// <summary>Pressed and released on it without a drag taken by another object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
