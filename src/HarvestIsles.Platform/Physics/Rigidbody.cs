using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Physics;

/// <summary>
/// Marks an object as one that moves, so trigger volumes notice it; a body that is not kinematic is carried
/// by its velocity each physics step. Bodies do not bounce off one another; a figure that walks by translation
/// is kept on the ground and out of solid scenery by <see cref="Navigation.KeepOnNavSurface"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    internal int ListIndex = -1;
    internal PhysicsWorld? World;

    public Vector3 Velocity { get; set; }

    /// <summary>Moved only by code (tweens, translation), never by its velocity.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Adds gravity to the velocity each step while not kinematic.</summary>
    public bool UseGravity { get; set; }

    protected internal override void OnEnable() => GameHost.Current?.Services.Get<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    protected internal override void OnDestroy() => World?.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        ListIndex = -1;
        World = null;
    }
}
