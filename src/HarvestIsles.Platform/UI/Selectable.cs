using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// Base of controls the player presses (buttons, toggles): an interactable flag and the tint of their
/// target graphic, which shows grey while the control cannot be used and darker while it is held.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>How much colour a control that cannot be used keeps (0 grey, 1 all), before <see cref="DisabledColor"/>.</summary>
    public float DisabledSaturation { get; set; } = 0.2f;

    /// <summary>The graphic tinted by this control; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_targetGraphic == null && SceneObject.GetComponent<Graphic>() is { } own) TargetGraphic = own;
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic != null && _targetGraphic.TintedBy == this) _targetGraphic.TintedBy = null;
            _targetGraphic = value;
            if (value != null) value.TintedBy = this;
        }
    }

    internal bool IsPressed { get; set; }

    /// <summary>Usable now: its own flag, active and enabled, and no canvas group above it forbids interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(Transform);

    internal bool LooksDisabled(bool groupInteractable) => !Interactable || !groupInteractable || !Enabled;

    internal Color CurrentTint(bool groupInteractable)
    {
        if (LooksDisabled(groupInteractable)) return DisabledColor;
        return IsPressed ? PressedColor : NormalColor;
    }

    protected internal override void OnCreate()
    {
        _ = TargetGraphic;
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
    }
}
