namespace Brakmoor.Platform.UI;

/// <summary>An on/off switch: a click flips it, its graphic (a check mark) shows when on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private UIEvent<bool>? onValueChanged;
    private bool isOn;
    private ToggleGroup? group;

    // Made with the toggle, as a button's click is.
    public Toggle() => onValueChanged = new UIEvent<bool>(this);

    public UIEvent<bool> OnValueChanged =>
        onValueChanged is not null && ReferenceEquals(onValueChanged.Owner, this) ? onValueChanged : onValueChanged = new UIEvent<bool>(this);

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Turned off by its group because another toggle came on.</summary>
    internal void IsOnForGroup(bool value)
    {
        if (value == isOn) return;
        isOn = value;
        if (Graphic is not null) Graphic.Enabled = isOn;
        OnValueChanged.Invoke(isOn);
    }

    private void Set(bool value, bool notify)
    {
        // The last toggle on in a group that must keep one on stays on.
        if (!value && isOn && group is not null && !group.AllowSwitchOff && group.IsOnlyOneOn(this)) value = true;
        if (value == isOn) return;
        isOn = value;
        if (Graphic is not null) Graphic.Enabled = isOn;
        if (isOn) group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    protected internal override void Start()
    {
        if (Graphic is not null) Graphic.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
