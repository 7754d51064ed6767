/*
 * Stores a sphere's local centre and radius and turns them into a world-space WorldShape through
 * the Transform. Both setters store first, then call ShapeChanged, even when the value is the same
 * as before.
 */
using System.Numerics;

namespace HarvestIsles.Platform.Physics;

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius before scaling; the largest scale axis applies.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            // Negative input becomes 0, so -2 gives a sphere of no size.
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        Vector3 c = Transform.TransformPoint(_center);
        return WorldShape.Sphere(c, _radius * MaxAbs(Transform.LossyScale));
    }
}
