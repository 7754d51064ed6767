using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.UI;

/// <summary>Something drawn on a canvas (an image or a text), with a colour and a hit-test flag.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Alpha of <see cref="Color"/>; tweens of alpha write here.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    /// <summary>When false the pointer passes through this graphic to whatever lies beneath.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The selectable (button, toggle) that tints this graphic, if any.</summary>
    public Selectable? TintedBy { get; internal set; }

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"'{SceneObject.Name}' needs a RectTransform to be drawn on a canvas");

    /// <summary>The colour to draw with: own colour, the selectable's tint (greyed when not interactable) and the groups' alpha.</summary>
    public Color DrawColor(float groupAlpha, bool groupInteractable)
    {
        Color c = _color;
        if (TintedBy is { } s)
        {
            // Darkening alone leaves a bright button merely dim; draining its colour reads as "not now".
            if (s.LooksDisabled(groupInteractable))
            {
                float luma = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
                c = Color.Lerp(new Color(luma, luma, luma, c.A), c, s.DisabledSaturation);
            }
            c *= s.CurrentTint(groupInteractable);
        }
        return c with { A = c.A * groupAlpha };
    }
}
