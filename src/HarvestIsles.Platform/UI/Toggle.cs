namespace HarvestIsles.Platform.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; its check graphic is shown only while on.</summary>
public sealed class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _isOn = true;
    private Graphic? _checkmark;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Setting a different value notifies the listeners.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic that shows the on state (a tick, a lit knob).</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheck();
        }
    }

    /// <summary>Changes the state without telling the listeners (restoring stored settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowCheck();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowCheck()
    {
        if (_checkmark != null) _checkmark.Enabled = _isOn;
    }

    protected internal override void OnCloned(Scene.Component source)
    {
        OnValueChanged = new UiEvent<bool>();
    }
}
