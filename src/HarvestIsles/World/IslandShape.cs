using System.Numerics;
using HarvestIsles.Content.Meshes;

namespace HarvestIsles.World;

/// <summary>
/// An island's ground: a wavy ellipse of grass with a sandy rim, centred on a point of its parent. The
/// seed picks the waves of the shore, so the same data always draws the same island.
/// </summary>
public sealed class IslandShape
{
    /// <summary>The shore's waves reach this far inside the plain ellipse at most.</summary>
    public const float ShoreWaveInset = 0.9f;

    /// <summary>How far onto the sand figures may walk, as a share of the beach.</summary>
    public const float WalkableBeach = 0.6f;

    public Vector2 center;

    /// <summary>Half-widths of the grass along x and z.</summary>
    public Vector2 radius;

    public int seed;

    public static float Beach => IslandMeshes.BeachWidth;

    public static IslandShape Read(DataReader r, int defaultSeed)
    {
        DataReader size = r["radius"];
        List<DataReader> items = size.Items();
        if (items.Count != 2) throw size.Error($"expected the half-widths [x, z], found a list of {items.Count}");
        return new IslandShape
        {
            center = r.Has("center") ? r["center"].Vector2() : Vector2.Zero,
            radius = new Vector2(items[0].Float(3f, 200f), items[1].Float(3f, 200f)),
            seed = r.IntOr("seed", defaultSeed),
        };
    }

    /// <summary>True when the ground point lies on the grass wherever the shore's waves are, at least <paramref name="margin"/> inside.</summary>
    public bool Contains(Vector2 point, float margin = 0f)
    {
        Vector2 r = radius * ShoreWaveInset - new Vector2(margin);
        if (r.X <= 0 || r.Y <= 0) return false;
        Vector2 d = (point - center) / r;
        return d.LengthSquared() <= 1f;
    }

    /// <summary>The walkable outline (grass and part of the sand) around the island's own origin, counter-clockwise from above.</summary>
    public Vector2[] WalkableOutline(int segments = 64)
    {
        var points = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float o = IslandMeshes.Outline(a, seed);
            float sand = Beach * WalkableBeach;
            points[i] = new Vector2(MathF.Cos(a) * (radius.X * o + sand), MathF.Sin(a) * (radius.Y * o + sand));
        }
        return points;
    }
}
