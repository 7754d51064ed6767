using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// Fades and gates everything below it. At alpha 0 the group is invisible and lets the pointer through
/// (a faded-out overlay must not swallow taps); with <see cref="BlocksRaycasts"/> off it never catches the
/// pointer; with <see cref="Interactable"/> off its controls are greyed and ignore presses.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
