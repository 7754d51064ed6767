using System.Numerics;

namespace HarvestIsles.Platform.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Where a horizontal or vertical fill starts; radial fills use the corner/edge numbering 0..3.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
}

/// <summary>A sprite (or a flat colour when there is none) stretched over the rect, optionally filled part-way.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// Share of the image shown when <see cref="Type"/> is Filled. The value set is kept as given (a level
    /// bar set to 1.3 reads back 1.3); drawing treats anything beyond 0..1 as empty or full.
    /// </summary>
    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; }

    /// <summary>Fill share clamped to what can be drawn.</summary>
    public float DrawnFill => Type == ImageType.Filled ? Math.Clamp(float.IsNaN(FillAmount) ? 0f : FillAmount, 0f, 1f) : 1f;

    /// <summary>
    /// For linear fills: the part of the local rect that is drawn and the matching texture coordinates
    /// (0..1, v = 0 at the bottom). Radial fills report the whole rect; use <see cref="GetRadialFill"/>.
    /// </summary>
    public void GetLinearFill(Rect rect, out Rect drawn, out Rect uv)
    {
        float f = DrawnFill;
        drawn = rect;
        uv = new Rect(0f, 0f, 1f, 1f);
        if (Type != ImageType.Filled) return;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            bool fromRight = FillOrigin == UI.FillOrigin.Right;
            drawn = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
            uv = new Rect(fromRight ? 1f - f : 0f, 0f, f, 1f);
        }
        else if (FillMethod == FillMethod.Vertical)
        {
            float h = rect.Height * f;
            bool fromTop = FillOrigin == UI.FillOrigin.Top;
            drawn = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
            uv = new Rect(0f, fromTop ? 1f - f : 0f, 1f, f);
        }
    }

    /// <summary>
    /// A radial fill as a triangle fan in the rect's local space: the first point is the centre, the rest run
    /// along the rect's edge through the filled angle. Returns the number of points written (0 when empty).
    /// Needs room for 12 points.
    /// </summary>
    public int GetRadialFill(Rect rect, Span<Vector2> points)
    {
        float f = DrawnFill;
        if (f <= 0f) return 0;
        float span = FillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f };
        // Radial 360 starts at the bottom (origin 0), right (1), top (2) or left (3), as a clock hand would;
        // the quarter and half fills turn about a corner or an edge's midpoint.
        float startDeg = FillMethod switch
        {
            FillMethod.Radial90 => FillOrigin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f },
            FillMethod.Radial180 => FillOrigin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f },
            _ => 270f + FillOrigin * 90f,
        };
        Vector2 centre = FillMethod switch
        {
            FillMethod.Radial90 => FillOrigin switch
            {
                0 => rect.Min,
                1 => new Vector2(rect.X, rect.YMax),
                2 => rect.Max,
                _ => new Vector2(rect.XMax, rect.Y),
            },
            FillMethod.Radial180 => FillOrigin switch
            {
                0 => new Vector2(rect.Center.X, rect.Y),
                1 => new Vector2(rect.X, rect.Center.Y),
                2 => new Vector2(rect.Center.X, rect.YMax),
                _ => new Vector2(rect.XMax, rect.Center.Y),
            },
            _ => rect.Center,
        };
        float dir = FillClockwise ? -1f : 1f;
        int segments = Math.Max(1, Math.Min(points.Length - 2, (int)MathF.Ceiling(span * f / 36f)));
        points[0] = centre;
        float reach = MathF.Max(rect.Width, rect.Height) * 2f;
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDeg + dir * span * f * i / segments) * MathF.PI / 180f;
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
            points[i + 1] = ClipToRect(centre, centre + d * reach, rect);
        }
        return segments + 2;
    }

    private static Vector2 ClipToRect(Vector2 from, Vector2 to, Rect r)
    {
        Vector2 d = to - from;
        float t = 1f;
        if (d.X > 0f) t = MathF.Min(t, (r.XMax - from.X) / d.X);
        if (d.X < 0f) t = MathF.Min(t, (r.X - from.X) / d.X);
        if (d.Y > 0f) t = MathF.Min(t, (r.YMax - from.Y) / d.Y);
        if (d.Y < 0f) t = MathF.Min(t, (r.Y - from.Y) / d.Y);
        return from + d * MathF.Max(0f, t);
    }
}
