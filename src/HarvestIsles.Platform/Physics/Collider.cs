using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Physics;

/// <summary>
/// A shape on a scene object that overlap queries, rays and trigger volumes see while the collider is enabled
/// and its object active. Shapes follow the object's position, rotation and scale. Trigger enter and leave are
/// raised for pairs where one side moves by a <see cref="Rigidbody"/> or a navigation agent (on its object or a
/// parent): objects moved by tweens alone (an arrow) carry a kinematic rigid body to be noticed.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    internal int Slot = -1;
    internal int ListIndex = -1;
    internal int SeenVersion = int.MinValue;
    internal WorldShape Shape;
    internal Bounds CachedBounds;
    internal PhysicsWorld? World;

    /// <summary>A trigger reports enter and leave instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.TriggerFlagChanged(this);
        }
    }

    /// <summary>World-space box around the shape as it stands now.</summary>
    public Bounds Bounds => ComputeShape().GetBounds();

    /// <summary>The point of the shape nearest <paramref name="point"/> (the point itself when inside).</summary>
    public System.Numerics.Vector3 ClosestPoint(System.Numerics.Vector3 point)
    {
        WorldShape s = ComputeShape();
        if (s.Kind == ShapeKind.Box) return Geometry.ClosestPointOnBox(point, s);
        System.Numerics.Vector3 c = Geometry.ClosestPointOnSegment(point, s.A, s.B);
        System.Numerics.Vector3 d = point - c;
        float len = d.Length();
        return len <= s.Radius ? point : c + d / len * s.Radius;
    }

    internal abstract WorldShape ComputeShape();

    /// <summary>Subclasses call this when a size or centre changes so the world re-reads the shape.</summary>
    protected void ShapeChanged() => SeenVersion = int.MinValue;

    protected internal override void OnEnable()
    {
        GameHost? host = GameHost.Current;
        if (host == null) return;
        host.Services.Get<PhysicsWorld>().Add(this);
    }

    protected internal override void OnDisable() => World?.Remove(this);

    protected internal override void OnDestroy() => World?.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        Slot = -1;
        ListIndex = -1;
        World = null;
        SeenVersion = int.MinValue;
    }

    internal static float MaxAbs(System.Numerics.Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
