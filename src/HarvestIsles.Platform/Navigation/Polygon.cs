using System.Numerics;

namespace HarvestIsles.Platform.Navigation;

/// <summary>Tests on simple polygons in the XZ plane (Vector2.X is world x, Vector2.Y is world z).</summary>
internal static class Polygon
{
    /// <summary>Even-odd rule, so outlines may be given in either winding.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[i], b = poly[j];
            if (Crosses(a, b, p.Y) && p.X < CrossingX(a, b, p.Y)) inside = !inside;
        }
        return inside;
    }

    /// <summary>Whether the edge from <paramref name="a"/> to <paramref name="b"/> crosses the line z = <paramref name="y"/> (half-open, so a vertex counts once).</summary>
    public static bool Crosses(Vector2 a, Vector2 b, float y) => (a.Y > y) != (b.Y > y);

    /// <summary>Where a crossing edge meets the line z = <paramref name="y"/>.</summary>
    public static float CrossingX(Vector2 a, Vector2 b, float y) => (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X;

    public static float DistanceToEdges(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++) best = MathF.Min(best, EdgeDistanceSquared(poly[j], poly[i], p));
        return MathF.Sqrt(best);
    }

    /// <summary>Squared distance from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float EdgeDistanceSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    public static void GetBounds(ReadOnlySpan<Vector2> poly, ref Vector2 min, ref Vector2 max)
    {
        foreach (Vector2 v in poly)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
    }

    /// <summary>A circle as a polygon, for round obstacles (rocks, trees, wells).</summary>
    public static Vector2[] Circle(Vector2 center, float radius, int segments = 16)
    {
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }
}
