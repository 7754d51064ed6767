using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Cameras;

/// <summary>
/// A camera placement the brain of the main camera can take: its own transform, or a point at
/// <see cref="FollowOffset"/> from <see cref="Follow"/>, turned toward <see cref="LookAt"/> when set. The enabled
/// one with the highest <see cref="Priority"/> is live; among equals the one switched on last wins.
/// </summary>
public sealed class VirtualCamera : Component
{
    private CameraWorld? _world;
    private int _priority = 10;

    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from <see cref="Follow"/>.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Vertical field of view the main camera takes while this one is live; null keeps the camera's own.</summary>
    public float? FieldOfView { get; set; }

    internal long ActivationStamp;

    public Vector3 DesiredPosition => Follow != null ? Follow.Position + FollowOffset : Transform.Position;

    public Quaternion DesiredRotation
    {
        get
        {
            if (LookAt == null) return Transform.Rotation;
            Vector3 d = LookAt.Position - DesiredPosition;
            return d.LengthSquared() < 1e-8f ? Transform.Rotation : Quat.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
    }

    /// <summary>Whether the brain shows this one now.</summary>
    public bool IsLive => _world?.Live == this;

    protected internal override void OnEnable()
    {
        _world = GameHost.Current?.Services.Get<CameraWorld>();
        _world?.Add(this);
    }

    protected internal override void OnDisable() => _world?.Remove(this);

    protected internal override void OnCloned(Component source) => _world = null;
}
