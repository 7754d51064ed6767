/*
 * Keeps a box as centre and half-size, so both overlap tests become one centre-distance comparison
 * per axis.
 */
using System.Numerics;

namespace HarvestIsles.Platform.Physics;

/// <summary>An axis-aligned box in world space: the broadphase and a collider's outer extent.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    /// <summary>
    /// Corners 2 and 6 give centre 4, extent 2; min above max gives a negative extent, which
    /// contains no point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p)
    {
        Vector3 d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public bool Intersects(in Bounds other)
    {
        Vector3 d = Vector3.Abs(other.Center - Center);
        // Touching faces count as intersecting.
        Vector3 e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>
    /// Grows every side, so Size gains twice the amount.
    /// </summary>
    public Bounds Expanded(float amount) => new(Center, Extents + new Vector3(amount));
}
