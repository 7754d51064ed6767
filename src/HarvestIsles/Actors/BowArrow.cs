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
