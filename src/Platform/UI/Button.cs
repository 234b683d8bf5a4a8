namespace Brakmoor.Platform.UI;

/// <summary>Raises its click when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UIEvent? onClick;

    // Made with the button: a panel first shown in play listens to its buttons then, making nothing.
    public Button() => onClick = new UIEvent(this);

    public UIEvent OnClick => onClick is not null && ReferenceEquals(onClick.Owner, this) ? onClick : onClick = new UIEvent(this);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
