using HarvestIsles.Core;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// The pooled arrow of the player's bow and the enemy archers. The shooter flies it; when it touches a
/// figure of the other side it is used up and hurts its assigned target by 1, whoever it touched.
/// </summary>
public class BowArrow : Component
{
    public const int ArrowDamage = 1;

    public const float FlightTime = 0.3f;

    // Aimed at the body's middle, along an arc bent upward.
    private static readonly System.Numerics.Vector3 Aim = new(0f, 1.5f, 0f);
    private static readonly System.Numerics.Vector3 Bend = new(0f, 2f, 0f);

    public RoleType roleType;
    public Character? target;
    public PirateController? pirateShip;
    public bool isArchery;
    public bool isShip;
    public TrailRenderer? trail;

    protected override void OnCreate()
    {
        trail = Transform.Find("Trail")?.SceneObject.GetComponent<TrailRenderer>();
    }

    /// <summary>The pool of arrows, filled at load with as many as fly at once.</summary>
    public const string PoolName = "BowArrow";

    /// <summary>The draw: a pooled arrow on <paramref name="holder"/> (the bow), pointing along it, shot by <paramref name="side"/>.</summary>
    public static SceneObject? Draw(Transform holder, RoleType side)
    {
        SceneObject? template = GameManager.Instance?.bowArrow;
        if (template == null) return null;
        Transform arrow = ObjectPool.Instance.Spawn(PoolName, template, holder);
        if (arrow.SceneObject.GetComponent<BowArrow>() is { } shot) shot.roleType = side;
        arrow.LocalPosition = System.Numerics.Vector3.Zero;
        arrow.LocalEulerAngles = new System.Numerics.Vector3(0f, 90f, 0f);
        arrow.LocalScale = System.Numerics.Vector3.One;
        return arrow.SceneObject;
    }

    /// <summary>The release: <paramref name="arrow"/> flies an arc to the middle of <paramref name="target"/> and goes back to the pool at the end (unless a hit took it first).</summary>
    public static void Fly(SceneObject arrow, Transform target)
    {
        if (arrow.GetComponent<BowArrow>() is { } shot)
        {
            shot.StartFlight(target.Position + Aim);
            return;
        }
        FlyAlongPath(arrow, target);
    }

    // Apart, so the closure it makes is not made for every shot on entering Fly.
    private static void FlyAlongPath(SceneObject arrow, Transform target)
    {
        System.Numerics.Vector3[] path = Utils.CreatePath(arrow.Transform.Position, target.Position + Aim, Bend, PathPoints);
        arrow.Transform.TweenPath(path, FlightTime).SetEase(Ease.Linear).SetLookAt(LookAhead)
            .OnComplete(() => ObjectPool.Instance.UnSpawn(arrow));
    }

    private const int PathPoints = 10;
    private const float LookAhead = 0.001f;

    // The flight, stepped here so a shot builds nothing: the arc's straight segments from the bow, walked at an
    // even speed and faced along (a path tween would be made anew for every arrow).
    private readonly System.Numerics.Vector3[] _points = new System.Numerics.Vector3[PathPoints + 1];
    private readonly float[] _lengths = new float[PathPoints + 1];
    private float _flown = -1f;

    private void StartFlight(System.Numerics.Vector3 to)
    {
        System.Numerics.Vector3 from = Transform.Position;
        System.Numerics.Vector3 centre = (from + to) * 0.5f + Bend;
        _points[0] = from;
        for (int i = 1; i <= PathPoints; i++)
        {
            _points[i] = Utils.GetBezierPoint(i / (float)PathPoints, from, centre, to);
            _lengths[i] = _lengths[i - 1] + System.Numerics.Vector3.Distance(_points[i - 1], _points[i]);
        }
        _flown = 0f;
    }

    protected override void OnUpdate()
    {
        if (_flown < 0f) return;
        _flown += Platform.Timing.GameTime.DeltaTime;
        float p = MathF.Min(_flown / FlightTime, 1f);
        System.Numerics.Vector3 at = PointAt(p, out int segment);
        Transform.Position = at;
        System.Numerics.Vector3 dir = PointAt(MathF.Min(p + LookAhead, 1f), out _) - at;
        if (dir.LengthSquared() < 1e-10f) dir = _points[segment + 1] - _points[segment];
        if (dir.LengthSquared() >= 1e-10f) Transform.Rotation = Quat.LookRotation(dir, System.Numerics.Vector3.UnitY);
        if (p < 1f) return;
        _flown = -1f;
        ObjectPool.Instance.UnSpawn(SceneObject);
    }

    private System.Numerics.Vector3 PointAt(float p, out int segment)
    {
        segment = 0;
        float length = _lengths[PathPoints];
        if (length <= 0f) return _points[PathPoints];
        float d = p * length;
        while (segment < PathPoints - 1 && _lengths[segment + 1] < d) segment++;
        float piece = _lengths[segment + 1] - _lengths[segment];
        float t = piece <= 0f ? 1f : Math.Clamp((d - _lengths[segment]) / piece, 0f, 1f);
        return System.Numerics.Vector3.Lerp(_points[segment], _points[segment + 1], t);
    }

    public void Init()
    {
        if (trail != null) trail.Enabled = true;
    }

    public void Archery(Character target)
    {
        if (isArchery) return;
        Init();
        this.target = target;
        isArchery = true;
        isShip = false;
    }

    public void ArcheryShip(PirateController ship)
    {
        if (isArchery) return;
        Init();
        pirateShip = ship;
        isArchery = true;
        isShip = true;
    }

    /// <summary>Back in the pool after a miss: the next shot with this arrow takes its new target.</summary>
    protected override void OnDisable()
    {
        isArchery = false;
        _flown = -1f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isArchery) return;
        bool hitsOtherSide = (other.SceneObject.CompareTag("Player") && roleType == RoleType.Enemy)
            || (other.SceneObject.CompareTag("Enemy") && roleType == RoleType.Player);
        if (!hitsOtherSide) return;
        Transform.KillTweens();
        _flown = -1f;
        ObjectPool.Instance.UnSpawn(SceneObject, GameManager.Instance?.resourceParent);
        if (trail != null) trail.Enabled = false;
        isArchery = false;
        if (isShip) pirateShip?.Hurt(ArrowDamage);
        else target?.Hurt(ArrowDamage);
    }
}
