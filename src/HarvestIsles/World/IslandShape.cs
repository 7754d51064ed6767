using System.Numerics;

namespace HarvestIsles.World;

/// <summary>An island's ground: an ellipse of grass with a sandy rim, centred on a point of its parent.</summary>
public sealed class IslandShape
{
    public Vector2 center;

    /// <summary>Half-widths of the grass along x and z.</summary>
    public Vector2 radius;

    /// <summary>Width of the sand between grass and water.</summary>
    public float beach = 1.5f;

    public static IslandShape Read(DataReader r)
    {
        DataReader size = r["radius"];
        List<DataReader> items = size.Items();
        if (items.Count != 2) throw size.Error($"expected the half-widths [x, z], found a list of {items.Count}");
        return new IslandShape
        {
            center = r.Has("center") ? r["center"].Vector2() : Vector2.Zero,
            radius = new Vector2(items[0].Float(3f, 200f), items[1].Float(3f, 200f)),
            beach = r.FloatOr("beach", 1.5f, 0f, 20f),
        };
    }

    /// <summary>True when the ground point lies on the island (grass or sand), at least <paramref name="margin"/> from the water.</summary>
    public bool Contains(Vector2 point, float margin = 0f)
    {
        Vector2 r = radius + new Vector2(beach - margin);
        if (r.X <= 0 || r.Y <= 0) return false;
        Vector2 d = (point - center) / r;
        return d.LengthSquared() <= 1f;
    }

    /// <summary>The shore as a polygon (counter-clockwise seen from above), for walkable areas and drawing.</summary>
    public Vector2[] Outline(int segments = 48, float inset = 0f)
    {
        var points = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            points[i] = center + new Vector2(MathF.Cos(a) * (radius.X + beach - inset), MathF.Sin(a) * (radius.Y + beach - inset));
        }
        return points;
    }
}
