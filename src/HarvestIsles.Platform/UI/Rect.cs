using System.Numerics;

namespace HarvestIsles.Platform.UI;

/// <summary>An axis-aligned rectangle; in interface space x runs right and y runs up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles (zero-sized when they do not meet).</summary>
    public Rect Intersect(Rect other)
    {
        Vector2 min = Vector2.Max(Min, other.Min);
        Vector2 max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }

    /// <summary>
    /// The same rectangle in window pixels (origin top-left, y down) for a window <paramref name="screenHeight"/>
    /// pixels tall: what raylib's 2D drawing and scissor calls take.
    /// </summary>
    public Rect ToWindow(float screenHeight) => new(X, screenHeight - (Y + Height), Width, Height);
}
