namespace Brakmoor.Platform.UI;

/// <summary>The held pointer moved during its drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
