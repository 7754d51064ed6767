using System.Numerics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks its scale from the screen.</summary>
public enum ScreenMatchMode
{
    /// <summary>Follow the width, the height, or a blend of the two (<see cref="CanvasScaler.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,

    /// <summary>The largest scale at which the whole reference still fits: the canvas is never smaller than the reference either way.</summary>
    Expand,
}

/// <summary>
/// Scales a screen canvas so a layout made for <see cref="ReferenceResolution"/> fits any window: the
/// scale follows the width at match 0, the height at match 1, and blends the two (logarithmically, so
/// doubling one side counts the same as halving the other) in between; or, expanding, fits the whole
/// reference in.
/// </summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    private float _match;

    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    public ScreenMatchMode Mode { get; set; }

    /// <summary>0 = match width, 1 = match height.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    public float ScaleFactorFor(Vector2 screen) =>
        Mode == ScreenMatchMode.Expand ? ExpandFactor(screen, ReferenceResolution) : ScaleFactor(screen, ReferenceResolution, _match);

    public static float ScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    public static float ExpandFactor(Vector2 screen, Vector2 reference)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }
}
