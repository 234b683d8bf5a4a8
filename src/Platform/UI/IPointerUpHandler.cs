namespace Brakmoor.Platform.UI;

/// <summary>The pointer that went down on it was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
