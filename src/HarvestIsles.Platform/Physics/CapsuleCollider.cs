/*
 * Describes a capsule by centre, radius, full height and local axis, and turns it into a world
 * segment with a radius. The setters stop negative lengths at zero and reset the seen version
 * through ShapeChanged. ComputeShape reads the fields and the object's current transform afresh on
 * each call.
 */
using System.Numerics;

namespace HarvestIsles.Platform.Physics;

/// <summary>Axis of a capsule in the object's local space.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule: <see cref="Height"/> is the full length including both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        Vector3 axis;
        float along, across;
        switch (_axis)
        {
            case CapsuleAxis.X:
                axis = Vector3.UnitX;
                along = scale.X;
                // A round section cannot stretch unevenly, so the larger cross scale wins: scales
                // of 1 and 3 across give three times the radius.
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case CapsuleAxis.Z:
                axis = Vector3.UnitZ;
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                axis = Vector3.UnitY;
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }
        float radius = _radius * across;
        // Half the segment between the cap centres: height 2 and radius 0.5 at scale 1 give 1 -
        // 0.5 = 0.5. A height below the diameter stops at 0, so both ends meet and a sphere
        // remains.
        float half = MathF.Max(0f, _height * along * 0.5f - radius);
        Vector3 c = Transform.TransformPoint(_center);
        Vector3 dir = Vector3.Transform(axis, Transform.Rotation);
        return WorldShape.Capsule(c - dir * half, c + dir * half, radius);
    }
}
