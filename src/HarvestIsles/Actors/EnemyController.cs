using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Audio;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// A guard of a combat island or a pirate crew member. A swordsman stands at its post, chases the player it
/// notices and strikes when close, and walks back (healed) when the player dies or leaves the island; an archer
/// stays at its post, turns to the player in range and shoots. A killed enemy falls for 2 s and is then put away.
/// </summary>
public class EnemyController : Character
{
    /// <summary>How close a swordsman must be to strike, whatever its search radius.</summary>
    public const float StrikeReach = 1.5f;

    /// <summary>Seconds between two re-aims of a swordsman's attack.</summary>
    public const float ReAimSeconds = 1f;

    public const float DeathSeconds = 2f;

    /// <summary>Share of the way back to the post's facing turned each frame.</summary>
    public const float TurnBackShare = 0.1f;

    private static readonly int ChaseId = Animator.StringToHash("Chase");
    private static readonly int AttackId = Animator.StringToHash("Attack");
    private static readonly int ArcheryId = Animator.StringToHash("Archery");
    private static readonly int RunId = Animator.StringToHash("Run");
    private static readonly int DieId = Animator.StringToHash("Die");

    public float checkRadius;
    public bool isArcher;
    public SceneObject? sword, bow;
    internal Animator? anim;
    public EnemyStates enemyStates;
    public SceneObject? attackTarget;
    internal NavAgent? agent;
    internal AudioSource? audioSource;
    public List<SceneObject> archeryList = new(2);
    internal Vector3 guardPos;
    internal Quaternion guardRotation;
    internal float attackDelay;
    internal bool isChase, isAttack, isArchery, isRun, isDead;

    private readonly List<Collider> _found = new(16);
    private bool _deathStarted;
    private Action? _putAway;

    public bool IsArcher { get => isArcher; set => isArcher = value; }

    public EnemyStates EnemyStates => enemyStates;

    public Vector3 GuardPos => guardPos;

    public bool IsDead => isDead;

    protected override void OnCreate()
    {
        base.OnCreate();
        guardPos = Transform.Position;
        guardRotation = Transform.Rotation;
        agent = GetComponent<NavAgent>();
        anim = Transform.Find("Model")?.SceneObject.GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
        // Made here rather than at the first fall or draw: a pooled copy starts without the template's delegates,
        // and its bow holds one drawn arrow at a time.
        _putAway = PutAway;
        bow?.Transform.ReserveChildren(1);
    }

    /// <summary>
    /// Put away (its level went) or hidden (a replayed level took its island): a fall under way stops here, so
    /// it cannot put away the guard once the pool has handed it out again, and starts afresh if it shows again.
    /// </summary>
    protected override void OnDisable()
    {
        Transform.KillTweens();
        _deathStarted = false;
    }

    /// <summary>Sets the kind up: state, search radius and the weapon shown.</summary>
    public void Init()
    {
        enemyStates = isArcher ? EnemyStates.Ranged : EnemyStates.Guard;
        checkRadius = isArcher ? CharacterStats.RangedRange : CharacterStats.AttackRange;
        sword?.SetActive(!isArcher);
        bow?.SetActive(isArcher);
    }

    /// <summary>Back in service at a new post, at full health.</summary>
    public void Recover(SceneObject post)
    {
        guardPos = post.Transform.Position;
        guardRotation = post.Transform.Rotation;
        isDead = false;
        _deathStarted = false;
        enemyStates = isArcher ? EnemyStates.Ranged : EnemyStates.Guard;
        CharacterStats.CurrentHealth = CharacterStats.MaxHealth;
        healthBar?.UpdateHealthBar(CharacterStats.CurrentHealth, CharacterStats.MaxHealth, false);
        if (coll != null) coll.Enabled = true;
        // The fall left the agent off; a guard without it would never move again. On it goes at the post.
        if (agent != null)
        {
            agent.Enabled = true;
            agent.Warp(guardPos);
        }
        attackTarget = null;
        isChase = isAttack = isArchery = isRun = false;
        Init();
    }

    protected override void OnUpdate()
    {
        switch (enemyStates)
        {
            case EnemyStates.Ranged: RangedStep(); break;
            case EnemyStates.Guard: GuardStep(); break;
            case EnemyStates.Chase: ChaseStep(); break;
            case EnemyStates.Dead: DeadStep(); break;
        }
        if (anim != null)
        {
            anim.SetBool(ChaseId, isChase);
            anim.SetBool(AttackId, isAttack);
            anim.SetBool(ArcheryId, isArchery);
            anim.SetBool(RunId, isRun);
            anim.SetBool(DieId, isDead);
        }
        attackDelay -= GameTime.DeltaTime;
    }

    /// <summary>The first collider tagged "Player" within the search radius becomes the target.</summary>
    private bool FindPlayer()
    {
        Physics.OverlapSphere(Transform.Position, checkRadius, _found);
        attackTarget = null;
        for (int i = 0; i < _found.Count; i++)
        {
            if (!_found[i].SceneObject.CompareTag("Player")) continue;
            attackTarget = _found[i].SceneObject;
            break;
        }
        _found.Clear();
        return attackTarget != null;
    }

    private void RangedStep()
    {
        if (FindPlayer())
        {
            isChase = true;
            isArchery = true;
            Transform.LookAt(attackTarget!.Transform.Position);
        }
        else
        {
            isChase = false;
            isArchery = false;
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, guardRotation, TurnBackShare);
        }
    }

    private void GuardStep()
    {
        if (FindPlayer()) enemyStates = EnemyStates.Chase;
        isChase = false;
        if (agent is not { IsActiveAndEnabled: true } || Transform.Position == guardPos) return;
        agent.SetDestination(guardPos);
        if (Vector3.DistanceSquared(Transform.Position, guardPos) <= agent.StoppingDistance)
        {
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, guardRotation, TurnBackShare);
            isRun = false;
        }
        else
        {
            isRun = true;
        }
    }

    private void ChaseStep()
    {
        if (agent is not { IsActiveAndEnabled: true }) return;
        isChase = true;
        GameManager? gm = GameManager.Instance;
        // The player dead, sailing, or gone from the island: the fight is over.
        if (gm == null || gm.playerIsDie || gm.isSwitchScene || !gm.isEnterCombatScene || attackTarget == null)
        {
            // Back to the post, healed.
            attackTarget = null;
            enemyStates = EnemyStates.Guard;
            // A guard stopped beside the player must be free to walk back.
            agent.IsStopped = false;
            agent.SetDestination(Transform.Position);
            CharacterStats.CurrentHealth = CharacterStats.MaxHealth;
            healthBar?.UpdateHealthBar(CharacterStats.CurrentHealth, CharacterStats.MaxHealth, false);
            isAttack = false;
            return;
        }
        Vector3 target = attackTarget.Transform.Position;
        if (Vector3.Distance(Transform.Position, target) <= StrikeReach)
        {
            agent.IsStopped = true;
            agent.SetDestination(Transform.Position);
            if (attackDelay <= 0f)
            {
                attackDelay = ReAimSeconds;
                isAttack = true;
                Transform.LookAt(target);
            }
            isRun = false;
        }
        else
        {
            agent.IsStopped = false;
            agent.SetDestination(target);
            isAttack = false;
            isRun = true;
        }
    }

    /// <summary>Once: the fall starts, and when it has had its time the enemy is put away.</summary>
    private void DeadStep()
    {
        if (_deathStarted) return;
        _deathStarted = true;
        if (agent is { IsActiveAndEnabled: true }) agent.SetDestination(Transform.Position);
        isDead = true;
        isChase = isAttack = isArchery = isRun = false;
        if (agent != null) agent.Enabled = false;
        // The enemy's own scale, tweened to what it already is, times the fall.
        Transform.ScaleOnce(Vector3.One, DeathSeconds, _putAway ??= PutAway);
    }

    /// <summary>Out of the level and under the pool's parent, where a pooled enemy waits to be used again.</summary>
    private void PutAway()
    {
        Transform? parent = GameManager.Instance?.resourceParent;
        SceneObject.SetActive(false);
        Transform.SetParent(parent, keepWorldPosition: true);
    }

    public override void Hurt(int damage)
    {
        if (enemyStates == EnemyStates.Dead) return;
        base.Hurt(damage);
        if (CharacterStats.CurrentHealth > 0) return;
        if (audioSource != null && (AudioManager.Instance?.GetSoundAudio() ?? true)) audioSource.Play();
        enemyStates = EnemyStates.Dead;
        CountKill();
    }

    /// <summary>The single place a kill is counted: the mission board's enemy missions.</summary>
    private static void CountKill() => Mission.Instance?.HandleMissionData(MissionType.Enemy, 1);

    /// <summary>The sword blow: it lands only on a target in front.</summary>
    public override void Hit()
    {
        if (attackTarget == null || !Utils.IsFacingTarget(Transform, attackTarget.Transform)) return;
        attackTarget.GetComponent<Character>()?.Hurt(CharacterStats.Damage);
    }

    /// <summary>The draw: one arrow at a time appears on the bow.</summary>
    public override void CreateBowArrow()
    {
        if (bow == null || bow.Transform.ChildCount > 0) return;
        if (BowArrow.Draw(bow.Transform, RoleType.Enemy) is { } arrow) archeryList.Add(arrow);
    }

    /// <summary>The release: the drawn arrow flies an arc at the player, or goes back to the pool when the player has left.</summary>
    public override void Archery()
    {
        if (archeryList.Count == 0) return;
        SceneObject arrow = archeryList[0];
        archeryList.RemoveAt(0);
        Transform? pool = GameManager.Instance?.resourceParent;
        arrow.Transform.SetParent(pool, keepWorldPosition: true);
        if (attackTarget == null)
        {
            ObjectPool.Instance.UnSpawn(arrow, pool);
            return;
        }
        BowArrow.Fly(arrow, attackTarget.Transform);
        if (attackTarget.GetComponent<Character>() is { } player) arrow.GetComponent<BowArrow>()?.Archery(player);
    }

    public override void AttackEnd() { }

    public override void ArcheryEnd() { }

    public override void CutDownTrees() { }

    public override void Mining() { }

    public override void CutCorns() { }

    public override void DigFruits() { }
}
