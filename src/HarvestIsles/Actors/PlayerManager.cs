using System.Globalization;
using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// The player's character. It walks while the joystick is dragged; standing still it searches its
/// surroundings every frame and, with something in reach, runs the attack routine, which keeps choosing
/// the nearest target and swinging the matching tool or weapon at it. The swing clips' events do the work.
/// </summary>
[StartOrder(-100)]
public partial class PlayerManager : Character
{
    /// <summary>Layers 6 and 7: resource nodes and enemies.</summary>
    public const int NormalLayerMask = 192;

    /// <summary>Layers 7 and 9: enemies and pirate-ship hit volumes.</summary>
    public const int EnemyLayerMask = 640;

    public const int EnemyLayer = 7;
    public const int ShipLayer = 9;

    public const float ToolShrinkTime = 0.4f;
    public const float HealthFadeTime = 0.4f;
    public const float ArrowFlightTime = BowArrow.FlightTime;

    // The six base swing times, in the order ax, pick, shovel, sickle, sword, bow.
    public const float AxBaseCoolDown = 1.2f;
    public const float PickBaseCoolDown = 1.267f;
    public const float ShovelBaseCoolDown = 1.625f;
    public const float SickleBaseCoolDown = 1.708f;
    public const float SwordBaseCoolDown = 1.458f;
    public const float BowBaseCoolDown = 0.7f;

    private static readonly int StatusId = Animator.StringToHash("Status");
    private static readonly int RunId = Animator.StringToHash("Run");
    private static readonly int AttackId = Animator.StringToHash("Attack");


    public DragController? touch;
    internal Animator? anim;
    internal NavAgent? agent;
    internal SceneObject? model;
    public Transform? bag;
    internal ParticleEffect? coinEffect;
    internal ParticleEffect? recoverEffect;
    public float defaultSpeed = CharacterTable.DefaultPlayerSpeed;
    public float moveSpeed = CharacterTable.DefaultPlayerSpeed;
    internal float attackDelay;
    // Sized for a crowded spot up front, so a search that finds more than ever before does not grow the list mid-play.
    private const int SearchCapacity = 64;

    internal List<Collider> nearbyObjects = new(SearchCapacity);
    internal List<Collider>? nearbyEnemies;
    public Transform? ax, pick, shovel, sickle, sword, bow;
    public List<SceneObject> axList = new(), pickList = new(), shovelList = new(), sickleList = new(), swordList = new(), bowList = new();
    public List<SceneObject> bagList = new(), shoeList = new();
    internal SceneObject? curBowAttackTarget;
    public List<SceneObject> archeryList = new();
    internal SceneObject? curTool;
    internal bool isRoutineRunning;
    internal bool isAttack;
    internal bool isStopping;
    internal bool isDie;
    internal bool isFullState;
    internal float outOfCombatTime;
    internal float axCoolDown, pickCoolDown, shovelCoolDown, sickleCoolDown, swordCoolDown, bowCoolDown;
    internal float axAnimSpeed, pickAnimSpeed, shovelAnimSpeed, sickleAnimSpeed, swordAnimSpeed, bowAnimSpeed;
    internal RoleAnimStates cueRoleAnimStates;

    /// <summary>True when the character starts walking, false when it stops (the pet follows it).</summary>
    public event Action<bool>? OnPlayerIsMove;

    internal Tween? bloodVisibilityAnim;
    public Image? dieAnim;

    // The tool being put away and how far its shrink has come (the tool-shrink animation).
    private SceneObject? _shrinkingTool;
    private Vector3 _shrinkFrom;
    private float _shrinkTime;
    private readonly List<Collider> _endCheck = new(SearchCapacity);

    private static readonly string[] ToolPrefixes = { "Ax_", "Pick_", "Shovel_", "Sickle_", "Sword_", "Bow_" };

    /// <summary>Highest model index a key is made for ahead of time; the shop's levels reach far below it.</summary>
    private const int MaxModelIndex = 32;

    // Pool keys of the tool models by model index ("Ax_0" ...), made once so swings build no strings.
    private static readonly string[][] ToolKeys = MakeToolKeys();

    public NavAgent? Agent => agent;

    public Transform? Bag => bag;

    public DragController? Touch => touch;

    public ParticleEffect? CoinEffect => coinEffect;

    public Animator? Anim => anim;

    public bool IsRoutineRunning => isRoutineRunning;

    public SceneObject? CurTool => curTool;

    public RoleAnimStates CueRoleAnimStates => cueRoleAnimStates;

    // ---- creation and start ----

    protected override void OnCreate()
    {
        base.OnCreate();
        agent = GetComponent<NavAgent>();
        model = Transform.Find("Model")?.SceneObject;
        anim = model?.GetComponent<Animator>();
        coinEffect = Transform.Find("Effect")?.SceneObject.GetComponent<ParticleEffect>();
        recoverEffect = Transform.Find("RecoverEffect")?.SceneObject.GetComponent<ParticleEffect>();
        // The fall's call is looked up now, not at the first death.
        PrepareCall(nameof(DieAnim));
        if (anim == null) Log.Error($"'{SceneObject.Name}' has no animator on its child \"Model\"; it cannot swing.");
    }

    protected override void OnStart()
    {
        isFullState = true;
        outOfCombatTime = BaseUtils.OutOfCombatTime;
        axCoolDown = pickCoolDown = shovelCoolDown = sickleCoolDown = swordCoolDown = bowCoolDown = 1f;
        axAnimSpeed = pickAnimSpeed = shovelAnimSpeed = sickleAnimSpeed = swordAnimSpeed = bowAnimSpeed = 1f;
        // At full health the bar stays out of the way; a hit shows it and the recovery fades it out again.
        if (healthBar?.Blood is { } blood)
        {
            blood.Alpha = 0f;
            // Made now, paused, rather than at the first recovery in play.
            bloodVisibilityAnim ??= blood.TweenFade(0f, HealthFadeTime).SetAutoKill(false).Pause();
        }
        PrepareRevival();
        PrepareTools();
    }

    /// <summary>
    /// The model of each tool at its level and every level above waits (asleep) in its hand from the start, not
    /// made at its first use nor at the first swing after a shop upgrade.
    /// </summary>
    private void PrepareTools()
    {
        for (var tool = EquipmentType.Ax; tool <= EquipmentType.Bow; tool++)
        {
            (Transform? holder, List<SceneObject> list, int index) = ToolSlot(tool);
            if (holder == null || list.Count == 0) continue;
            int upTo = Math.Min(list.Count, MaxModelIndex);
            for (int i = Math.Clamp(index, 0, list.Count - 1); i < upTo; i++) ObjectPool.Instance.Prewarm(ToolKeys[(int)tool][i], list[i], holder, 1);
        }
    }

    // ---- frame and physics steps ----

    protected override void OnUpdate()
    {
        anim?.SetBool(AttackId, isAttack);
        if (!isDie && !IsSwitchingScene)
        {
            attackDelay -= GameTime.DeltaTime;
            if (isStopping)
            {
                FoundNearbyObjects();
                if (characterStats != null && characterStats.IsUnlockBow) FoundRangedObjects();
            }
            OutOfCombat();
        }
        if (isRoutineRunning) AttackStep();
        StepToolShrink();
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (isDie || IsSwitchingScene || touch == null) return;
        if (touch.downType == ConfigEnum.Move) Move();
        else if (touch.downType == ConfigEnum.Up) Stop();
    }

    private static bool IsSwitchingScene => GameManager.Instance is { isSwitchScene: true };

    /// <summary>One physics step of walking: turn toward the knob's direction and step forward.</summary>
    public void Move()
    {
        cueRoleAnimStates = RoleAnimStates.Run;
        if (anim != null)
        {
            anim.SetBool(RunId, true);
            anim.Speed = 1f;
        }
        var dir = new Vector3(touch?.horizontal ?? 0f, 0f, touch?.vertical ?? 0f);
        if (dir == Vector3.Zero) return;
        float dt = GameTime.FixedDeltaTime;
        Quaternion look = Quat.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, Math.Clamp(dt * moveSpeed, 0f, 1f));
        Transform.Position += Transform.Forward * (moveSpeed * dt);
        StopTheOperation();
        if (isStopping)
        {
            isStopping = false;
            OnPlayerIsMove?.Invoke(true);
        }
    }

    /// <summary>The joystick was let go: stand, and consume the release.</summary>
    public void Stop()
    {
        cueRoleAnimStates = RoleAnimStates.Idle;
        if (anim != null)
        {
            anim.SetBool(RunId, false);
            anim.Speed = 1f;
        }
        if (touch != null) touch.downType = ConfigEnum.Default;
        if (rigid != null) rigid.Velocity = Vector3.Zero;
        if (!isStopping)
        {
            isStopping = true;
            OnPlayerIsMove?.Invoke(false);
        }
    }

    // ---- searches and the choice of target ----

    public void FoundNearbyObjects()
    {
        Search(CharacterStats.AttackRange, NormalLayerMask, nearbyObjects);
        if (nearbyObjects.Count > 0) StartTheOperation();
    }

    public void FoundRangedObjects()
    {
        nearbyEnemies ??= new List<Collider>(SearchCapacity);
        Search(CharacterStats.RangedRange, EnemyLayerMask, nearbyEnemies);
        if (nearbyEnemies.Count > 0) StartTheOperation();
    }

    /// <summary>Colliders in the sphere that carry an <see cref="ObjectTypeController"/>, in query order.</summary>
    private void Search(float radius, int mask, List<Collider> into)
    {
        Physics.OverlapSphere(Transform.Position, radius, into, mask);
        for (int i = into.Count - 1; i >= 0; i--)
        {
            if (into[i].SceneObject.GetComponent<ObjectTypeController>() == null) into.RemoveAt(i);
        }
    }

    /// <summary>
    /// Before the bow is unlocked only close objects count. After it, a single enemy in bow range wins, then a
    /// single close object, then the nearest of several enemies, then the nearest close object.
    /// </summary>
    public SceneObject? FindTheNearestObject()
    {
        List<Collider> o = nearbyObjects;
        List<Collider>? e = nearbyEnemies;
        if (e == null)
        {
            if (o.Count == 0) return null;
            return o.Count == 1 ? o[0].SceneObject : Nearest(o);
        }
        if (o.Count == 0 && e.Count == 0) return null;
        if (e.Count == 1) return e[0].SceneObject;
        if (o.Count == 1) return o[0].SceneObject;
        if (e.Count >= 2) return Nearest(e);
        return Nearest(o);
    }

    /// <summary>The nearest of a non-empty set; ties keep the earlier element.</summary>
    private SceneObject Nearest(List<Collider> set)
    {
        Vector3 me = Transform.Position;
        Collider best = set[0];
        float bestDistance = Vector3.DistanceSquared(me, best.Transform.Position);
        for (int i = 1; i < set.Count; i++)
        {
            float d = Vector3.DistanceSquared(me, set[i].Transform.Position);
            if (d < bestDistance)
            {
                best = set[i];
                bestDistance = d;
            }
        }
        return best.SceneObject;
    }

    // ---- recovery ----

    /// <summary>Full health returns <see cref="BaseUtils.OutOfCombatTime"/> seconds after the last hit.</summary>
    public void OutOfCombat()
    {
        if (isFullState) return;
        outOfCombatTime -= GameTime.DeltaTime;
        if (outOfCombatTime > 0f) return;
        isFullState = true;
        if (healthBar?.Blood is { } blood)
        {
            bloodVisibilityAnim ??= blood.TweenFade(0f, HealthFadeTime).SetAutoKill(false).Pause();
            bloodVisibilityAnim.Restart();
        }
        CharacterStats? stats = characterStats;
        if (stats != null)
        {
            healthBar?.UpdateHealthBar(stats.CurrentHealth, stats.MaxHealth, true);
            stats.CurrentHealth = stats.MaxHealth;
        }
        recoverEffect?.Play();
    }

    // ---- the attack routine ----

    public void StartTheOperation()
    {
        if (isRoutineRunning) return;
        isRoutineRunning = true;
    }

    /// <summary>
    /// One frame of the attack routine, run at the end of the frame step while it is running (a routine that
    /// resumes once a frame, kept as a step so that starting and stopping it builds nothing).
    /// </summary>
    private void AttackStep()
    {
        if (attackDelay > 0f) return;
        attackDelay = CharacterStats.CoolDown;
        SceneObject? target = FindTheNearestObject();
        if (target == null)
        {
            GoIdle();
            return;
        }
        Vector3 at = target.Transform.Position;
        Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
        isAttack = true;
        ObjectTypeController? kind = target.GetComponent<ObjectTypeController>();
        switch (kind?.objType)
        {
            case ObjectType.Enemy:
                EquipmentType weapon = EquipmentType.Sword;
                if (CharacterStats.IsUnlockBow)
                {
                    if (Vector3.Distance(Transform.Position, at) > CharacterStats.AttackRange)
                    {
                        weapon = EquipmentType.Bow;
                        curBowAttackTarget = target;
                    }
                    else
                    {
                        curBowAttackTarget = null;
                    }
                }
                SwitchWeaponStates(weapon);
                break;
            case ObjectType.Resource:
                if (LocalData.BagFull)
                {
                    StopTheOperation();
                    MenuManager.Instance?.BagFullAnim();
                    return;
                }
                Resource? node = target.Transform.Parent?.SceneObject.GetComponent<Resource>();
                if (node != null) SwitchResourceStates(node.ResourceType);
                break;
        }
    }

    /// <summary>Nothing left to work on: back to idle and end the work.</summary>
    private void GoIdle()
    {
        cueRoleAnimStates = RoleAnimStates.Idle;
        if (anim != null)
        {
            anim.SetInteger(StatusId, (int)RoleAnimStates.Idle);
            anim.Speed = 1f;
        }
        StopTheOperation();
    }

    public void StopTheOperation()
    {
        if (!isRoutineRunning) return;
        isRoutineRunning = false;
        isAttack = false;
        if (curTool != null && curTool.ActiveSelf)
        {
            _shrinkingTool = curTool;
            _shrinkFrom = curTool.Transform.LocalScale;
            _shrinkTime = 0f;
        }
        Transform? pool = GameManager.Instance?.resourceParent;
        for (int i = 0; i < archeryList.Count; i++) ObjectPool.Instance.UnSpawn(archeryList[i], pool);
        archeryList.Clear();
    }

    /// <summary>The put-away tool shrinks to nothing over <see cref="ToolShrinkTime"/>, then goes back to its pool at full size.</summary>
    private void StepToolShrink()
    {
        SceneObject? tool = _shrinkingTool;
        if (tool == null) return;
        if (tool.IsDestroyed || !tool.ActiveInHierarchy)
        {
            _shrinkingTool = null;
            return;
        }
        _shrinkTime += GameTime.DeltaTime;
        float k = Easing.Evaluate(Tween.DefaultEase, _shrinkTime / ToolShrinkTime);
        tool.Transform.LocalScale = _shrinkFrom * (1f - k);
        if (_shrinkTime < ToolShrinkTime) return;
        _shrinkingTool = null;
        ObjectPool.Instance.UnSpawn(tool);
        tool.Transform.LocalScale = Vector3.One;
    }

    public void SwitchResourceStates(ResourceType type)
    {
        switch (type)
        {
            case ResourceType.Ore: Work(RoleAnimStates.Pick, EquipmentType.Pick, pickAnimSpeed, pickCoolDown); break;
            case ResourceType.Corn: Work(RoleAnimStates.Sickle, EquipmentType.Sickle, sickleAnimSpeed, sickleCoolDown); break;
            case ResourceType.Fruit: Work(RoleAnimStates.Shovel, EquipmentType.Shovel, shovelAnimSpeed, shovelCoolDown); break;
            default: Work(RoleAnimStates.Ax, EquipmentType.Ax, axAnimSpeed, axCoolDown); break;
        }
    }

    public void SwitchWeaponStates(EquipmentType weapon)
    {
        if (weapon == EquipmentType.Bow) Work(RoleAnimStates.Bow, EquipmentType.Bow, bowAnimSpeed, bowCoolDown);
        else Work(RoleAnimStates.Sword, EquipmentType.Sword, swordAnimSpeed, swordCoolDown);
    }

    /// <summary>The tool goes into the hand and the swing starts only when it changes; the rhythm is set every time.</summary>
    private void Work(RoleAnimStates state, EquipmentType tool, float speed, float coolDown)
    {
        if (cueRoleAnimStates != state)
        {
            cueRoleAnimStates = state;
            SwitchTool(tool);
            SwitchAnim(state);
        }
        if (anim != null) anim.Speed = speed;
        attackDelay = coolDown;
    }

    public void SwitchTool(EquipmentType tool)
    {
        if (curTool != null)
        {
            // A shrink still running belongs to the tool being put away; it stops where it stands.
            _shrinkingTool = null;
            ObjectPool.Instance.UnSpawn(curTool);
        }
        (Transform? holder, List<SceneObject> list, int index) = ToolSlot(tool);
        if (holder == null)
        {
            Log.Error($"The player has no hand holder for the {tool}.");
            curTool = null;
            return;
        }
        if (list.Count == 0)
        {
            Log.Error($"The player has no {tool} models.");
            curTool = null;
            return;
        }
        // A stored level past the models shows the last one rather than leaving the player unable to work.
        index = Math.Clamp(index, 0, list.Count - 1);
        Transform t = ObjectPool.Instance.Spawn(ToolKeys[(int)tool][index], list[index], holder);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        curTool = t.SceneObject;
    }

    private (Transform? Holder, List<SceneObject> List, int Index) ToolSlot(EquipmentType tool)
    {
        CharacterStats s = CharacterStats;
        return tool switch
        {
            EquipmentType.Pick => (pick, pickList, s.PickLevel),
            EquipmentType.Shovel => (shovel, shovelList, s.ShovelLevel),
            EquipmentType.Sickle => (sickle, sickleList, s.SickleLevel),
            EquipmentType.Sword => (sword, swordList, s.SwordLevel),
            EquipmentType.Bow => (bow, bowList, s.BowLevel),
            _ => (ax, axList, s.AxLevel),
        };
    }

    private static string[][] MakeToolKeys()
    {
        var keys = new string[ToolPrefixes.Length][];
        for (int t = 0; t < keys.Length; t++)
        {
            keys[t] = new string[MaxModelIndex];
            for (int i = 0; i < MaxModelIndex; i++) keys[t][i] = ToolPrefixes[t] + i.ToString(CultureInfo.InvariantCulture);
        }
        return keys;
    }

    /// <summary>The pool key of model <paramref name="index"/> of <paramref name="tool"/> (Ax_0 ...).</summary>
    public static string ToolKey(EquipmentType tool, int index) =>
        index >= 0 && index < MaxModelIndex && (int)tool < ToolPrefixes.Length ? ToolKeys[(int)tool][index] : ToolPrefixes[(int)tool] + index.ToString(CultureInfo.InvariantCulture);

    public void SwitchAnim(RoleAnimStates state) => anim?.SetInteger(StatusId, (int)state);

    // ---- animation events ----

    public override void CutDownTrees() => Harvest(ResourceType.Tree, AssetType.Wood);

    public override void Mining() => Harvest(ResourceType.Ore, AssetType.Ore);

    public override void CutCorns() => Harvest(ResourceType.Corn, AssetType.Corn);

    public override void DigFruits() => Harvest(ResourceType.Fruit, AssetType.Fruit);

    /// <summary>
    /// One swing works every node of the kind in close range, one good each, until the bag is full, counting
    /// the goods still flying into it: a bag one short of full takes one more good, not one for every node.
    /// </summary>
    private void Harvest(ResourceType kind, AssetType goods)
    {
        List<Collider> objects = nearbyObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            Collider c = objects[i];
            // Filled since the swing began (a reward paid in between): the stroke works nothing.
            if (LocalData.BagFull) break;
            if (c.SceneObject.GetComponent<ObjectTypeController>() is not { objType: ObjectType.Resource }) continue;
            Resource? node = c.Transform.Parent?.SceneObject.GetComponent<Resource>();
            // A node with no stage left gives nothing, whatever collider still points at it.
            if (node == null || node.resourceType != kind || node.curLevel <= 0) continue;
            Vector3 at = c.Transform.Position;
            node.HarvestForRewards();
            c.Enabled = false;
            MenuManager.Instance?.AddResourceAnim(at, 1, goods);
            if (LocalData.BagFull) break;
            PlayHarvestSound(kind);
        }
    }

    private static void PlayHarvestSound(ResourceType kind)
    {
        AudioManager? audio = AudioManager.Instance;
        if (audio == null) return;
        switch (kind)
        {
            case ResourceType.Ore: audio.GetOreSound(); break;
            case ResourceType.Corn: audio.GetCornSound(); break;
            case ResourceType.Fruit: audio.GetFruitSound(); break;
            default: audio.GetTreeSound(); break;
        }
    }

    /// <summary>Sword swing: every enemy in close range takes one hit.</summary>
    public override void Hit()
    {
        int damage = CharacterStats.Damage;
        List<Collider> objects = nearbyObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            Collider c = objects[i];
            if (c.SceneObject.GetComponent<ObjectTypeController>() is not { objType: ObjectType.Enemy }) continue;
            c.SceneObject.GetComponent<Character>()?.Hurt(damage);
            AudioManager.Instance?.GetSwordSound();
        }
    }

    /// <summary>End of a harvest or sword clip: stop unless something is still in close reach.</summary>
    public override void AttackEnd() => EndIfNothingWithin(CharacterStats.AttackRange, NormalLayerMask);

    /// <summary>End of a bow clip: stop unless something is still in bow reach.</summary>
    public override void ArcheryEnd() => EndIfNothingWithin(CharacterStats.RangedRange, EnemyLayerMask);

    private void EndIfNothingWithin(float radius, int mask)
    {
        Physics.OverlapSphere(Transform.Position, radius, _endCheck, mask);
        bool any = _endCheck.Count > 0;
        _endCheck.Clear();
        if (any) return;
        GoIdle();
    }

    /// <summary>The draw: one arrow at a time appears on the bow.</summary>
    public override void CreateBowArrow()
    {
        if (curTool == null || curTool.Transform.ChildCount > 0) return;
        if (BowArrow.Draw(curTool.Transform, RoleType.Player) is { } arrow) archeryList.Add(arrow);
    }

    /// <summary>The release: the drawn arrow flies an arc to the target; its hit decides the damage.</summary>
    public override void Archery()
    {
        // A release whose draw never came (the clip was cut short into another) has no arrow to let fly.
        if (archeryList.Count == 0) return;
        AudioManager.Instance?.GetArcherySound();
        SceneObject arrow = archeryList[0];
        SceneObject target = curBowAttackTarget ?? throw new InvalidOperationException("the bow was released without a target");
        arrow.Transform.SetParent(GameManager.Instance?.resourceParent, keepWorldPosition: true);
        BowArrow.Fly(arrow, target.Transform);
        BowArrow? shot = arrow.GetComponent<BowArrow>();
        if (shot != null)
        {
            if (target.Layer == EnemyLayer && target.GetComponent<Character>() is { } enemy) shot.Archery(enemy);
            else if (target.Layer == ShipLayer && target.Transform.Parent?.SceneObject.GetComponent<PirateController>() is { } ship) shot.ArcheryShip(ship);
        }
        archeryList.RemoveAt(0);
    }

    // ---- equipment ----

    public void InitEquipmentAttribute(ShopData shopData)
    {
        List<ShopInfo> infos = shopData.shopInfos;
        for (int i = 0; i < infos.Count; i++) EquipmentUpgrade(infos[i]);
    }

    /// <summary>Bonus percentage of a shop level: none at level 1, then the default plus the step per further level.</summary>
    public static int AdditionOf(ShopInfo info) => info.AdditionAt(info.curLevel);

    /// <summary>Model index of a shop level: four levels share a model.</summary>
    public static int ModelIndexOf(ShopInfo info) => (info.curLevel - 1) / ShopInfo.LevelsPerModel;

    public void EquipmentUpgrade(ShopInfo info)
    {
        int p = AdditionOf(info);
        int m = ModelIndexOf(info);
        float c = 1f + (p + 50) / 100f;
        CharacterStats s = CharacterStats;
        switch (info.equipType)
        {
            case EquipmentType.Ax:
                axCoolDown = AxBaseCoolDown / c;
                axAnimSpeed = c;
                s.AxLevel = m;
                break;
            case EquipmentType.Pick:
                pickCoolDown = PickBaseCoolDown / c;
                pickAnimSpeed = c;
                s.PickLevel = m;
                break;
            case EquipmentType.Shovel:
                shovelCoolDown = ShovelBaseCoolDown / c;
                shovelAnimSpeed = c;
                s.ShovelLevel = m;
                break;
            case EquipmentType.Sickle:
                sickleCoolDown = SickleBaseCoolDown / c;
                sickleAnimSpeed = c;
                s.SickleLevel = m;
                break;
            case EquipmentType.Sword:
                swordCoolDown = SwordBaseCoolDown / c;
                swordAnimSpeed = c;
                s.SwordLevel = m;
                break;
            case EquipmentType.Bow:
                bowCoolDown = BowBaseCoolDown / c;
                bowAnimSpeed = c;
                s.BowLevel = m;
                break;
            case EquipmentType.Bag:
                LocalData.HandleBagMaxCapacity(1f + p / 100f);
                ShowOnly(bagList, m);
                break;
            case EquipmentType.Money:
                LocalData.HandleMoneyMultiple(p / 100f);
                break;
            case EquipmentType.Shoe:
                moveSpeed = defaultSpeed + p / 100f * defaultSpeed;
                ShowOnly(shoeList, m);
                break;
        }
    }

    private static void ShowOnly(List<SceneObject> models, int index)
    {
        index = Math.Clamp(index, 0, models.Count - 1);
        for (int i = 0; i < models.Count; i++) models[i].SetActive(i == index);
    }
}
