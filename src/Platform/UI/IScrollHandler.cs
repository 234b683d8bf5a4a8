namespace Brakmoor.Platform.UI;

/// <summary>The mouse wheel turned over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
