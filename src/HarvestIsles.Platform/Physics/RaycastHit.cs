using System.Numerics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Physics;

/// <summary>Where a ray met a collider: the nearest hit of <see cref="Physics.Raycast(Ray, float, int, out RaycastHit)"/>.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }

    public readonly Transform Transform => Collider.Transform;
}
