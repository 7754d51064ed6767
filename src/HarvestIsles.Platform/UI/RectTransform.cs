using System.Numerics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A transform laid out inside its parent's rectangle: anchors (fractions of the parent rectangle), a pivot
/// (fraction of its own rectangle), an anchored position (pivot offset from the anchor point) and a size
/// delta (size beyond the anchors' span). Interface space: x right, y up; on a screen canvas one world unit
/// is one screen pixel with the origin at the bottom-left, so world positions of interface objects can be
/// tweened and compared directly.
/// <para>
/// The local position stays the single truth for the base transform (world moves and tweens of position
/// just work); the anchored position is kept beside it and the local position is re-derived whenever the
/// parent's rectangle changes, so an element anchored to a corner stays in that corner when the window is
/// resized.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;
    private float _z;

    // Where Sync last put the local position, and the anchor point and parent it was placed against.
    private Vector3 _written;
    private Vector2 _ref;
    private Transform? _refParent;
    private bool _placed;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(ref _sizeDelta, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchored;
        }
        set
        {
            Sync();
            _anchored = value;
            Place();
        }
    }

    /// <summary>Size of this rectangle in its own units: the anchors' share of the parent plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            Vector2 parentSize = Parent is RectTransform p ? p.Size : Vector2.Zero;
            return (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        }
    }

    /// <summary>This rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets both anchors, the pivot, the size and the anchored position in one go (prefab code).</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchored = anchoredPosition;
        Place();
        ChildrenChanged();
    }

    /// <summary>Anchors at one point of the parent (0..1 each way) with a fixed size; pivot at the same point.</summary>
    public void Anchor(Vector2 point, Vector2 anchoredPosition, Vector2 size) =>
        SetLayout(point, point, point, anchoredPosition, size);

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Makes the rectangle <paramref name="size"/> long along one axis, whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Vector2 parentSize = Parent is RectTransform p ? p.Size : Vector2.Zero;
        Vector2 d = _sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - (_anchorMax.X - _anchorMin.X) * parentSize.X;
        else d.Y = size - (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        SizeDelta = d;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        Sync();
        Rect r = Rect;
        Matrix4x4 m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>
    /// Bounds of the rectangle in world units; for a screen canvas these are screen pixels (y up,
    /// origin bottom-left; <see cref="UI.Rect.ToWindow"/> turns them into window pixels).
    /// </summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            Vector2 min = new(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            Vector2 max = new(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Is a world point (a screen pixel, y up, for screen canvases) inside the rectangle, rotation and scale included?</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        Sync();
        Vector3 local = Vector3.Transform(new Vector3(point, 0f), WorldToLocal);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Brings the local position in line with the anchors and the parent's current rectangle.</summary>
    public void Sync()
    {
        Vector3 lp = LocalPosition;
        Vector2 r = AnchorReference();
        if (!_placed || Parent != _refParent)
        {
            // First placement keeps the anchored position (a fresh or copied rect); after a re-parent the
            // position the transform was given (kept world position, or kept local values) decides.
            if (_placed || lp != _written)
            {
                _anchored = new Vector2(lp.X, lp.Y) - r;
                _z = lp.Z;
            }
            _placed = true;
            _refParent = Parent;
            _ref = r;
            Place();
            return;
        }
        if (lp != _written)
        {
            // Someone moved the transform directly (a tween of position, a world move): keep what they set.
            _anchored = new Vector2(lp.X, lp.Y) - _ref;
            _z = lp.Z;
        }
        if (r != _ref || lp != _written)
        {
            _ref = r;
            Place();
        }
    }

    /// <summary>Re-derives the layout of this rect and everything below it (after a screen size change).</summary>
    public void SyncTree()
    {
        Sync();
        ChildrenChanged();
    }

    private void Place()
    {
        _ref = AnchorReference();
        _written = new Vector3(_ref + _anchored, _z);
        LocalPosition = _written;
    }

    /// <summary>Where the pivot sits in the parent's space when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        Rect pr = p.Rect;
        Vector2 aMin = pr.Min + _anchorMin * pr.Size;
        Vector2 aMax = pr.Min + _anchorMax * pr.Size;
        return aMin + (aMax - aMin) * _pivot;
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        Sync();
        field = value;
        Place();
        ChildrenChanged();
    }

    private void ChildrenChanged()
    {
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child) child.SyncTree();
        }
    }

    protected internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is not RectTransform s) return;
        _anchorMin = s._anchorMin;
        _anchorMax = s._anchorMax;
        _pivot = s._pivot;
        _sizeDelta = s._sizeDelta;
        _anchored = s._anchored;
        _z = s._z;
        _written = s._written;
        _placed = false;
    }
}
