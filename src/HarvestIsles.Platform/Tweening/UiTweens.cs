/*
 * Builds tweens that move one property of an interface object from its current value to a given
 * end. Each extension method picks a getter and setter from Access and a maths type, then hands
 * them to Make, which wraps them in a ValueTweener on the current TweenRunner. The property is
 * read when the tween starts, not when it is made, so changes in between, such as by an earlier
 * tween, shift the starting point.
 */
using System.Numerics;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tweening;

/// <summary>
/// Tweens of the interface: colour and alpha of images and texts, canvas group alpha, image fill,
/// anchored position and size. Each targets the component (or rect transform) it changes.
/// </summary>
public static class UiTweens
{
    /// <summary>Colour, alpha included.</summary>
    public static Tweener TweenColor(this Graphic graphic, Color end, float duration) =>
        Make<Graphic, Color, ColorMath>(graphic, Access.Color, Access.SetColor, end, duration);

    /// <summary>Alpha only; the colour channels stay as they are.</summary>
    public static Tweener TweenFade(this Graphic graphic, float alpha, float duration) =>
        Make<Graphic, float, FloatMath>(graphic, Access.Alpha, Access.SetAlpha, alpha, duration);

    /// <summary>
    /// CanvasGroup clamps its alpha to 0..1, so an overshooting ease flattens at the limit: a
    /// progress of 1.1 on a fade from 0 to 1 is stored as 1.
    /// </summary>
    public static Tweener TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Make<CanvasGroup, float, FloatMath>(group, Access.GroupAlpha, Access.SetGroupAlpha, alpha, duration);

    public static Tweener TweenFillAmount(this Image image, float end, float duration) =>
        Make<Image, float, FloatMath>(image, Access.Fill, Access.SetFill, end, duration);

    public static Tweener TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Make<RectTransform, Vector2, Vector2Math>(rect, Access.Anchored, Access.SetAnchored, end, duration);

    /// <summary>
    /// From x = 100, an end of 50 moves to 50, or to 150 once SetRelative is applied. Y is left
    /// free for another tween.
    /// </summary>
    public static Tweener TweenAnchorPosX(this RectTransform rect, float end, float duration) =>
        Make<RectTransform, float, FloatMath>(rect, Access.AnchoredX, Access.SetAnchoredX, end, duration);

    public static Tweener TweenAnchorPosY(this RectTransform rect, float end, float duration) =>
        Make<RectTransform, float, FloatMath>(rect, Access.AnchoredY, Access.SetAnchoredY, end, duration);

    public static Tweener TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Make<RectTransform, Vector2, Vector2Math>(rect, Access.Size, Access.SetSize, end, duration);

    static Tweener Make<TTarget, T, TMath>(TTarget target, Func<TTarget, T> get, Action<TTarget, T> set, T end, float duration)
        where TTarget : class
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        // Checked here because a null target would otherwise fail only when the tween starts and
        // calls the getter, far from the caller.
        ArgumentNullException.ThrowIfNull(target);
        // The constructor throws on a negative or NaN duration; zero is allowed and gives a
        // progress of 1, so the first write lands on the end value.
        return new ValueTweener<TTarget, T, TMath>(TweenRunner.Current, target, get, set, end, duration);
    }

    // Colour channels are not clamped while tweening so that overshooting eases come back smoothly.
    struct ColorMath : ITweenMath<Color>
    {
        /// <summary>
        /// Adds the scaled change to the start: red from 0.2 to 0.8 has a change of 0.6, so
        /// progress 0.5 writes 0.5 and an overshoot of 1.1 writes 0.86.
        /// </summary>
        public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public static Color Scale(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    }

    /// <summary>
    /// The lambdas capture nothing and receive the target as an argument, so all tweens of a
    /// property share one pair of delegates.
    /// </summary>
    static class Access
    {
        public static readonly Func<Graphic, Color> Color = static g => g.Color;
        public static readonly Action<Graphic, Color> SetColor = static (g, v) => g.Color = v;
        public static readonly Func<Graphic, float> Alpha = static g => g.Alpha;
        public static readonly Action<Graphic, float> SetAlpha = static (g, v) => g.Alpha = v;
        public static readonly Func<CanvasGroup, float> GroupAlpha = static g => g.Alpha;
        public static readonly Action<CanvasGroup, float> SetGroupAlpha = static (g, v) => g.Alpha = v;
        public static readonly Func<Image, float> Fill = static i => i.FillAmount;
        public static readonly Action<Image, float> SetFill = static (i, v) => i.FillAmount = v;
        public static readonly Func<RectTransform, Vector2> Anchored = static r => r.AnchoredPosition;
        public static readonly Action<RectTransform, Vector2> SetAnchored = static (r, v) => r.AnchoredPosition = v;
        public static readonly Func<RectTransform, float> AnchoredX = static r => r.AnchoredPosition.X;
        public static readonly Func<RectTransform, float> AnchoredY = static r => r.AnchoredPosition.Y;
        /// <summary>
        /// Rereads the position at every write and replaces X alone, so an X and a Y tween can run
        /// together on one rect. A tween of the whole position writes both axes and would overwrite
        /// either.
        /// </summary>
        public static readonly Action<RectTransform, float> SetAnchoredX = static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { X = v };
        public static readonly Action<RectTransform, float> SetAnchoredY = static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { Y = v };
        public static readonly Func<RectTransform, Vector2> Size = static r => r.SizeDelta;
        public static readonly Action<RectTransform, Vector2> SetSize = static (r, v) => r.SizeDelta = v;
    }
}
