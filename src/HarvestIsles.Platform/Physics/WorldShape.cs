/*
 * Describes a collider's shape in world space as one immutable value and works out its
 * axis-aligned bounds. The factories go through one private constructor, which stores what it is
 * given, so they do the tidying of sizes and rotation themselves. GetBounds branches on Kind: a
 * box uses Rotation and HalfExtents, while spheres and capsules share the path over A, B and
 * Radius.
 */
using System.Numerics;

namespace HarvestIsles.Platform.Physics;

internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>
/// A collider's shape placed in the world. Boxes are oriented (centre, half extents, rotation); capsules are a
/// segment A-B swept by a radius; a sphere is a capsule whose ends meet.
/// </summary>
internal readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Vector3 HalfExtents;
    public readonly Quaternion Rotation;
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;

    private WorldShape(ShapeKind kind, Vector3 center, Vector3 halfExtents, Quaternion rotation, Vector3 a, Vector3 b, float radius)
    {
        Kind = kind;
        Center = center;
        HalfExtents = halfExtents;
        Rotation = rotation;
        A = a;
        B = b;
        Radius = radius;
    }

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new(ShapeKind.Sphere, center, new Vector3(radius), Quaternion.Identity, center, center, MathF.Max(0f, radius));

    /// <summary>
    /// The rotation is brought to unit length because the matrix GetBounds builds from it is a pure
    /// rotation only then. A zero quaternion has no length to divide by and gives NaN.
    /// </summary>
    public static WorldShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation) =>
        new(ShapeKind.Box, center, Vector3.Abs(halfExtents), Quaternion.Normalize(rotation), center, center, 0f);

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ShapeKind.Capsule, (a + b) * 0.5f, Vector3.Zero, Quaternion.Identity, a, b, MathF.Max(0f, radius));

    public Bounds GetBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                // Extent of an oriented box along each world axis: |R| * h.
                Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Rotation);
                Vector3 h = HalfExtents;
                // The rows of m are the box's own axes, so each sum runs down a column. Half
                // extents (2, 1, 1) turned 90 degrees about Y give (1, 1, 2).
                var e = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                return new Bounds(Center, e);
            }
            default:
            {
                // Ends (0, 0, 0) and (0, 2, 0) with radius 0.5 span -0.5 to 2.5 in Y.
                Vector3 min = Vector3.Min(A, B) - new Vector3(Radius);
                Vector3 max = Vector3.Max(A, B) + new Vector3(Radius);
                return Bounds.FromMinMax(min, max);
            }
        }
    }
}
