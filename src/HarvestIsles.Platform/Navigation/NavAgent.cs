using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Navigation;

/// <summary>
/// Walks its object along paths on the navigation surface: accelerates, turns toward where it goes, brakes
/// before the end and stops within <see cref="StoppingDistance"/>. Paths are found at once when a destination
/// is set, so <see cref="PathPending"/> is never left true across a frame. The agent never leaves the walkable
/// ground; switching it on again after its object was moved puts the object back onto the ground.
/// </summary>
public sealed class NavAgent : Component
{
    private List<Vector3> _corners = new(CornerCapacity);
    private const int CornerCapacity = 64;
    private int _corner;
    private NavigationWorld? _world;
    private Vector3 _velocity;
    private bool _isStopped;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>Units per second squared, for speeding up and braking.</summary>
    public float Acceleration { get; set; } = 12f;

    /// <summary>The agent stops this close to the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down toward the end of the path instead of stopping dead.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object toward the direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Room the agent takes: walking agents keep this far from the others' edges.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Walking agents step aside from other agents instead of walking into them.</summary>
    public bool Avoidance { get; set; } = true;

    internal bool IsWalking => HasPath && !_isStopped && _velocity != Vector3.Zero;

    public Vector3 Destination { get; private set; }

    public bool HasPath => _corners.Count > 0;

    /// <summary>Paths are computed on the spot; kept for callers written against deferred path finding.</summary>
    public bool PathPending => false;

    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    public Vector3 Velocity => _velocity;

    /// <summary>The surface the agent walks on; null until it is on one.</summary>
    public NavSurface? Surface { get; private set; }

    /// <summary>Turning points still ahead, the end of the path last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) _velocity = Vector3.Zero;
        }
    }

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>Length of the path still ahead; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_corners.Count == 0) return 0f;
            Vector3 p = Transform.Position;
            float d = Flat(_corners[_corner] - p);
            for (int i = _corner + 1; i < _corners.Count; i++) d += Flat(_corners[i] - _corners[i - 1]);
            return d;
        }
    }

    /// <summary>Plans a path to the walkable point nearest <paramref name="target"/>; false when the agent is off.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        EnsureSurface();
        if (Surface == null)
        {
            // Without any walkable ground registered there is nothing to leave: walk straight there.
            _world?.WarnNoSurface();
            Destination = target;
            _corners.Clear();
            _corners.Add(target);
            _corner = 0;
            PathStatus = NavPathStatus.Complete;
            return true;
        }
        Vector3 ground = Surface.ClampToSurface(target);
        // The same goal again (a follower re-aiming every frame) keeps the path it has.
        if (HasPath && Flat(ground - _corners[^1]) < 0.02f)
        {
            Destination = target;
            return true;
        }
        Destination = target;
        PathStatus = Surface.FindPath(Transform.Position, target, _corners);
        _corner = 0;
        return PathStatus != NavPathStatus.Invalid;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        _velocity = Vector3.Zero;
        PathStatus = NavPathStatus.Invalid;
    }

    /// <summary>Moves the agent straight to the ground nearest <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        EnsureSurface(position);
        if (Surface == null)
        {
            Transform.Position = position;
            return false;
        }
        Vector3 g = Surface.ClampToSurface(position);
        Transform.Position = g + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    protected internal override void OnEnable()
    {
        _world = GameHost.Current?.Services.Get<NavigationWorld>();
        _world?.Add(this);
        Surface = null;
        // Whatever moved the object while the agent was off, it starts again on the ground.
        Warp(Transform.Position);
    }

    protected internal override void OnDisable()
    {
        _world?.Remove(this);
        ResetPath();
    }

    protected internal override void OnCloned(Component source)
    {
        _corners = new List<Vector3>(CornerCapacity);
        _world = null;
        Surface = null;
    }

    internal void LoseSurface()
    {
        Surface = null;
        ResetPath();
    }

    private void EnsureSurface() => EnsureSurface(Transform.Position);

    private void EnsureSurface(Vector3 at)
    {
        if (Surface != null && (_world == null || _world.Surfaces.Contains(Surface)) && Surface.IsWalkable(at)) return;
        Surface = _world?.SurfaceAt(at);
    }

    internal void Tick(float dt)
    {
        if (!HasPath || _isStopped)
        {
            _velocity = Vector3.Zero;
            return;
        }
        Vector3 pos = Transform.Position;
        Vector3 ground = pos - new Vector3(0f, BaseOffset, 0f);

        // Skip corners already reached.
        float reach = MathF.Max(0.05f, Speed * dt);
        while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - ground) <= reach) _corner++;

        float remaining = RemainingDistance;
        if (remaining <= MathF.Max(StoppingDistance, 1e-3f))
        {
            _velocity = Vector3.Zero;
            return;
        }

        Vector3 to = _corners[_corner] - ground;
        to.Y = 0f;
        float toLen = to.Length();
        Vector3 dir = toLen > 1e-6f ? to / toLen : Vector3.Zero;
        float speed = Speed;
        if (AutoBraking)
            speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(0f, remaining - StoppingDistance)) + 0.05f);
        Vector3 desired = dir * speed;
        _velocity = MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0.01f) * dt);
        Vector3 step = _velocity * dt;
        float left = remaining - StoppingDistance;
        if (step.Length() > left && _corner == _corners.Count - 1)
            step = dir * MathF.Min(left + 1e-3f, toLen); // end just inside the stopping distance, not past it
        Vector3 next = Surface?.ClampToSurface(ground + step) ?? ground + step;
        Transform.Position = next + new Vector3(0f, BaseOffset, 0f);

        if (UpdateRotation)
        {
            Vector3 face = new(_velocity.X, 0f, _velocity.Z);
            if (face.LengthSquared() > 1e-6f)
            {
                Quaternion look = Quat.LookRotation(Vector3.Normalize(face), Vector3.UnitY);
                Transform.Rotation = Quat.RotateTowards(Transform.Rotation, look, AngularSpeed * dt);
            }
        }
    }

    /// <summary>Pushes the agent sideways by a flat offset, staying on its ground.</summary>
    internal void Nudge(Vector3 offset)
    {
        Vector3 ground = Transform.Position - new Vector3(0f, BaseOffset, 0f) + offset;
        if (Surface != null) ground = Surface.ClampToSurface(ground);
        Transform.Position = ground + new Vector3(0f, BaseOffset, 0f);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        Vector3 d = to - from;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? to : from + d / len * maxDelta;
    }
}
