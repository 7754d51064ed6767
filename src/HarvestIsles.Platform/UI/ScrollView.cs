using System.Numerics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// A list the player drags to scroll: its <see cref="Content"/> follows the finger inside the
/// <see cref="Viewport"/> (this object's rect unless set), stays within the content's bounds, and glides
/// on a little after release. Disabled, it ignores drags (panels enable it once they have opened).
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Keep gliding after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool IsDragging => _dragging;

    private RectTransform? View => Viewport ?? Transform as RectTransform;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content == null) return;
        Vector2 moved = ToContentUnits(eventData.Delta);
        ScrollBy(moved);
        float dt = GameTime.UnscaledDeltaTime;
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>Moves the content by an offset in its parent's units, then keeps it inside its bounds.</summary>
    public void ScrollBy(Vector2 offset)
    {
        if (Content == null) return;
        if (!Horizontal) offset.X = 0f;
        if (!Vertical) offset.Y = 0f;
        Content.AnchoredPosition += offset;
        Clamp();
    }

    protected internal override void OnLateUpdate()
    {
        if (_dragging || !Inertia || Content == null || _velocity == Vector2.Zero) return;
        float dt = GameTime.UnscaledDeltaTime;
        Vector2 before = Content.AnchoredPosition;
        ScrollBy(_velocity * dt);
        _velocity *= MathF.Pow(DecelerationRate, dt);
        // Stopped by a bound, or slow enough to rest.
        if (Content.AnchoredPosition == before || _velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private Vector2 ToContentUnits(Vector2 screenDelta)
    {
        Vector3 s = Content?.Parent?.LossyScale ?? Vector3.One;
        return new Vector2(s.X == 0f ? 0f : screenDelta.X / s.X, s.Y == 0f ? 0f : screenDelta.Y / s.Y);
    }

    /// <summary>The content may not leave a gap inside the viewport; shorter content sticks to the top-left.</summary>
    private void Clamp()
    {
        RectTransform? view = View;
        if (Content == null || view == null) return;
        Rect c = Content.WorldRect;
        Rect v = view.WorldRect;
        Vector2 fix = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width <= v.Width) fix.X = v.X - c.X;
            else if (c.X > v.X) fix.X = v.X - c.X;
            else if (c.XMax < v.XMax) fix.X = v.XMax - c.XMax;
        }
        if (Vertical)
        {
            if (c.Height <= v.Height) fix.Y = v.YMax - c.YMax;
            else if (c.YMax < v.YMax) fix.Y = v.YMax - c.YMax;
            else if (c.Y > v.Y) fix.Y = v.Y - c.Y;
        }
        if (fix != Vector2.Zero) Content.AnchoredPosition += ToContentUnits(fix);
    }
}
