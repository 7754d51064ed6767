/*
 * Turns a local centre and size into an oriented world box on request, and resets the seen version
 * whenever either is set.
 */
using System.Numerics;

namespace HarvestIsles.Platform.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        Vector3 c = Transform.TransformPoint(_center);
        // A size of 2 under a scale of -3 gives a half extent of 3, so mirroring never yields a
        // negative one.
        Vector3 half = _size * 0.5f * Vector3.Abs(Transform.LossyScale);
        return WorldShape.Box(c, half, Transform.Rotation);
    }
}
