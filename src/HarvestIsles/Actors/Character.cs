using System.Numerics;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// Base of every fighting figure (the player and the enemies): finds the figure's parts at creation,
/// keeps its body from drifting, takes hits, and declares the moves its animation clips call.
/// </summary>
public abstract class Character : Component
{
    /// <summary>Height above the feet where hurt effects show.</summary>
    public const float HurtEffectHeight = 1.5f;

    public CharacterStats? characterStats;
    public SceneObject? canvas;
    public Collider? coll;
    public Rigidbody? rigid;
    public HealthBar? healthBar;

    public CharacterStats CharacterStats => characterStats!;

    /// <summary>Subclasses run this first, then their own setup.</summary>
    protected override void OnCreate()
    {
        characterStats = GetComponent<CharacterStats>();
        canvas = Transform.Find("Canvas")?.SceneObject;
        coll = GetComponent<Collider>();
        rigid = GetComponent<Rigidbody>();
        healthBar = GetComponent<HealthBar>();
        if (characterStats == null) Log.Error($"'{SceneObject.Name}' has no CharacterStats; it reads as a figure without health.");
        if (healthBar == null) Log.Error($"'{SceneObject.Name}' has no HealthBar; its hits cannot be shown.");
    }

    /// <summary>Figures move only by translation or their navigation agent; collisions must not push them.</summary>
    protected override void OnPhysicsStep()
    {
        if (rigid != null) rigid.Velocity = Vector3.Zero;
    }

    /// <summary>One hit: the effect and sound, the health (never below 0), the bar, and at 0 the collider goes off.</summary>
    public virtual void Hurt(int damage)
    {
        GameManager.Instance?.CreateHurtEffect(Transform.Position + new Vector3(0f, HurtEffectHeight, 0f));
        CharacterStats? stats = characterStats;
        if (stats != null)
        {
            stats.CurrentHealth = Math.Max(stats.CurrentHealth - damage, 0);
            healthBar?.UpdateHealthBar(stats.CurrentHealth, stats.MaxHealth, false);
        }
        if ((stats?.CurrentHealth ?? 0) <= 0 && coll != null) coll.Enabled = false;
    }

    // The moves below are called by name from animation events.
    public abstract void AttackEnd();

    public abstract void ArcheryEnd();

    public abstract void Hit();

    public abstract void CutDownTrees();

    public abstract void Mining();

    public abstract void CutCorns();

    public abstract void DigFruits();

    public abstract void Archery();

    public abstract void CreateBowArrow();
}
