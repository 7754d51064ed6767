namespace HarvestIsles.Platform.UI;

/// <summary>A pressable control: a click (press and release on it) raises <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code, with the same rule as a pointer: nothing happens while it is not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override void OnCloned(Scene.Component source)
    {
        OnClick = new UiEvent();
    }
}
