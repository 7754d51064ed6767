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
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    public static float DistanceToEdges(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[j], ab = poly[i] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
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
