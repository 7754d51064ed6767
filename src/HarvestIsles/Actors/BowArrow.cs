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

    /// <summary>The draw: a pooled arrow on <paramref name="holder"/> (the bow), pointing along it, shot by <paramref name="side"/>.</summary>
    public static SceneObject? Draw(Transform holder, RoleType side)
    {
        SceneObject? template = GameManager.Instance?.bowArrow;
        if (template == null) return null;
        Transform arrow = ObjectPool.Instance.Spawn("BowArrow", template, holder);
        if (arrow.SceneObject.GetComponent<BowArrow>() is { } shot) shot.roleType = side;
        arrow.LocalPosition = System.Numerics.Vector3.Zero;
        arrow.LocalEulerAngles = new System.Numerics.Vector3(0f, 90f, 0f);
        arrow.LocalScale = System.Numerics.Vector3.One;
        return arrow.SceneObject;
    }

    /// <summary>The release: <paramref name="arrow"/> flies an arc to the middle of <paramref name="target"/> and goes back to the pool at the end (unless a hit took it first).</summary>
    public static void Fly(SceneObject arrow, Transform target)
    {
        System.Numerics.Vector3[] path = Utils.CreatePath(arrow.Transform.Position, target.Position + Aim, Bend, 10);
        arrow.Transform.TweenPath(path, FlightTime).SetEase(Ease.Linear).SetLookAt(0.001f)
            .OnComplete(() => ObjectPool.Instance.UnSpawn(arrow));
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
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isArchery) return;
        bool hitsOtherSide = (other.SceneObject.CompareTag("Player") && roleType == RoleType.Enemy)
            || (other.SceneObject.CompareTag("Enemy") && roleType == RoleType.Player);
        if (!hitsOtherSide) return;
        Transform.KillTweens();
        ObjectPool.Instance.UnSpawn(SceneObject, GameManager.Instance?.resourceParent);
        if (trail != null) trail.Enabled = false;
        isArchery = false;
        if (isShip) pirateShip?.Hurt(ArrowDamage);
        else target?.Hurt(ArrowDamage);
    }
}
