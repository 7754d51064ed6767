using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// A pirate ship lying off a combat island with a crew on deck. Only arrows hurt it; at 0 it blows up, sinks and
/// throws a reward box onto the shore. The main ship comes back with a fresh crew a while after it sank, once the
/// player owns the bow and is on a combat island; other ships sink for good.
/// </summary>
public class PirateController : Component
{
    public const int MaxHealth = 5;

    /// <summary>At this health or below the deck burns.</summary>
    public const int FireHealth = 2;

    public const float RockDegrees = 3f;
    public const float RockSeconds = 1.5f;
    public const float SinkDelay = 0.5f;
    public const float TiltDegrees = -25f;
    public const float TiltSeconds = 2f;
    public const float SinkDepth = 10f;
    public const float SinkSeconds = 3f;
    public const float BoxFlightSeconds = 0.75f;
    public const float CrewAgentDelay = 1f;

    /// <summary>Each reward of a box is this many goods, drawn from the range (upper bound exclusive).</summary>
    public const int RewardMin = 30, RewardMaxExclusive = 120;

    public const int RewardKinds = 2;

    private static readonly Vector3 BoxArc = new(0f, 10f, 0f);

    public bool isMain;
    public SceneObject? createPos;
    public SceneObject? model;
    public SceneObject? enemies;
    public SceneObject? enemiesPos;
    public List<bool> enemiesIsArcher = new();
    public float appearTime;
    public bool isEnterCountdown;
    public Vector3 modelPos;
    public Quaternion modelRotation;
    public SceneObject? boomEffect;
    public SceneObject? fireEffect;
    public SceneObject? boxReward;
    public int currentHealth = MaxHealth;
    public Collider? checkColl;
    public HealthBar? healthBar;

    private readonly List<NavAgent> _agents = new(4);
    private Action? _hideBar;

    public bool IsMain => isMain;

    public int CurrentHealth => currentHealth;

    /// <summary>Afloat and fighting: not sunk, not waiting to come back.</summary>
    public bool IsAfloat => currentHealth > 0 && model is { ActiveSelf: true } && checkColl is { Enabled: true };

    protected override void OnCreate()
    {
        Transform t = Transform;
        createPos = t.Find("CreatePos")?.SceneObject;
        model = t.Find("Model")?.SceneObject;
        enemies = t.Find("Enemies")?.SceneObject;
        enemiesPos = t.Find("EnemiesPos")?.SceneObject;
        boomEffect = t.Find("Model/BoomEffect")?.SceneObject;
        fireEffect = t.Find("Model/FireEffect")?.SceneObject;
        checkColl ??= t.Find("HitBox")?.SceneObject.GetComponent<Collider>();
        healthBar = GetComponent<HealthBar>();
        PrepareCall(nameof(InitEnemyModel));
        PrepareCall(nameof(SinkCrew));
    }

    protected override void OnStart()
    {
        // Taken once the level stands where it is played.
        if (model != null)
        {
            modelPos = model.Transform.Position;
            modelRotation = model.Transform.Rotation;
        }
        Init();
        Rock();
        if (!isMain)
        {
            CreateEnemy(true);
            return;
        }
        // The main ship first shows when its countdown has run out.
        model?.SetActive(false);
        if (checkColl != null) checkColl.Enabled = false;
        if (healthBar != null) healthBar.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (isMain && isEnterCountdown) AppearPirate();
    }

    /// <summary>A box it dropped and nobody claimed goes with the ship's island.</summary>
    protected override void OnDisable()
    {
        if (boxReward is { ActiveSelf: true } box && box.GetComponent<BoxController>() is { isReceive: true } c && c.ship == this) box.SetActive(false);
    }

    protected override void OnDestroy()
    {
        model?.Transform.KillTweens();
    }

    public void Init()
    {
        isEnterCountdown = true;
        appearTime = BaseUtils.PirateAppearTime;
    }

    /// <summary>The countdown runs in game time; past 0 it waits for the bow and a combat island.</summary>
    public void AppearPirate()
    {
        appearTime -= GameTime.DeltaTime;
        if (appearTime >= 0f) return;
        GameManager? gm = GameManager.Instance;
        if (gm == null || !gm.isEnterCombatScene || gm.player?.CharacterStats is not { IsUnlockBow: true }) return;
        isEnterCountdown = false;
        CreatePirate();
    }

    public void CreatePirate()
    {
        if (model != null)
        {
            model.Transform.KillTweens();
            model.SetActive(true);
            model.Transform.Position = modelPos;
            model.Transform.Rotation = modelRotation;
        }
        boomEffect?.SetActive(false);
        fireEffect?.SetActive(false);
        Rock();
        currentHealth = MaxHealth;
        if (checkColl != null) checkColl.Enabled = true;
        if (healthBar != null)
        {
            healthBar.Enabled = true;
            healthBar.UpdateHealthBar(currentHealth, MaxHealth);
        }
        CreateEnemy(false);
    }

    private void Rock()
    {
        model?.Transform.TweenLocalRotate(new Vector3(RockDegrees, 0f, 0f), RockSeconds).SetRelative().SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>One pooled enemy on each post; the list marks which posts hold archers on the first manning.</summary>
    public void CreateEnemy(bool isInit = false)
    {
        GameManager? gm = GameManager.Instance;
        if (gm == null || enemiesPos == null || enemies == null) return;
        Transform posts = enemiesPos.Transform;
        for (int i = 0; i < posts.ChildCount; i++)
        {
            Transform post = posts.GetChild(i);
            Transform? spawned = gm.CreateEnemyModel(post, enemies.Transform);
            if (spawned == null) continue;
            spawned.SceneObject.SetActive(true);
            if (spawned.SceneObject.GetComponent<EnemyController>() is not { } enemy) continue;
            if (isInit) enemy.isArcher = i < enemiesIsArcher.Count && enemiesIsArcher[i];
            enemy.Recover(post.SceneObject);
            // The deck is no ground of the island: the crew holds its posts and its agent stays off, or it
            // would be put ashore.
            if (enemy.agent != null) enemy.agent.Enabled = false;
            spawned.Position = post.Position;
            spawned.Rotation = post.Rotation;
        }
        CallLater(nameof(InitEnemyModel), CrewAgentDelay);
    }

    /// <summary>
    /// Readies the crew once it stands: each keeps its post (an agent off the island's ground would carry it
    /// ashore), so only the kind's state is set again.
    /// </summary>
    public void InitEnemyModel()
    {
        if (enemies == null) return;
        Transform crew = enemies.Transform;
        for (int i = 0; i < crew.ChildCount; i++)
        {
            if (crew.GetChild(i).SceneObject.GetComponent<EnemyController>() is { IsDead: false } enemy) enemy.Init();
        }
    }

    /// <summary>Called by a player's arrow.</summary>
    public virtual void Hurt(int damage)
    {
        if (currentHealth <= 0) return;
        currentHealth = Math.Max(currentHealth - damage, 0);
        healthBar?.UpdateHealthBar(currentHealth, MaxHealth);
        if (currentHealth > FireHealth) return;
        fireEffect?.SetActive(true);
        if (currentHealth > 0) return;
        if (checkColl != null) checkColl.Enabled = false;
        CreateBoxReward();
        BlowUp();
    }

    public void BlowUp()
    {
        Init();
        AudioManager.Instance?.GetBoomSound();
        if (model != null)
        {
            Transform body = model.Transform;
            body.KillTweens();
            _hideBar ??= HideBar;
            body.TweenLocalRotate(new Vector3(TiltDegrees, 0f, 0f), TiltSeconds).SetRelative().SetDelay(SinkDelay).OnComplete(_hideBar);
            body.TweenLocalMoveY(body.LocalPosition.Y - SinkDepth, SinkSeconds).SetDelay(SinkDelay);
        }
        boomEffect?.SetActive(false);
        boomEffect?.SetActive(true);
        CallLater(nameof(SinkCrew), SinkDelay + SinkSeconds);
    }

    private void HideBar()
    {
        if (healthBar != null) healthBar.Enabled = false;
    }

    /// <summary>The crew still on deck goes down with the ship.</summary>
    public void SinkCrew()
    {
        ReleaseCrew();
        model?.SetActive(false);
    }

    /// <summary>The crew back to the pool (also before the ship's island is destroyed, as pooled objects must never be).</summary>
    public void ReleaseCrew()
    {
        if (enemies == null) return;
        Transform? pool = GameManager.Instance?.resourceParent;
        Transform crew = enemies.Transform;
        for (int i = crew.ChildCount - 1; i >= 0; i--)
        {
            SceneObject enemy = crew.GetChild(i).SceneObject;
            enemy.SetActive(false);
            enemy.Transform.SetParent(pool, keepWorldPosition: true);
        }
    }

    public void CreateBoxReward()
    {
        GameManager? gm = GameManager.Instance;
        if (gm?.boxRewardModel == null || gm.resourceParent == null || model == null) return;
        Transform box = ObjectPool.Instance.Spawn("BoxReward", gm.boxRewardModel, gm.resourceParent);
        boxReward = box.SceneObject;
        Vector3 from = model.Transform.Position;
        Vector3 to = createPos?.Transform.Position ?? from;
        BoxController? controller = box.SceneObject.GetComponent<BoxController>();
        if (controller != null) controller.FlyAshore(from, to, BoxArc, BoxFlightSeconds);
        else box.Position = from;
        bool adLoaded = AdsManager.Instance?.rewardIsLoaded ?? false;
        RewardType type = !isMain && adLoaded && Rng.Range(0, 2) == 1 ? RewardType.Ad : RewardType.Free;
        // Drawn on the stack and written into the box's own entries: a sinking makes no list.
        Span<int> kinds = stackalloc int[RewardKinds];
        Span<int> amounts = stackalloc int[RewardKinds];
        Utils.GetRandomSequence(0, 5, kinds);
        for (int i = 0; i < kinds.Length; i++) amounts[i] = Rng.Range(RewardMin, RewardMaxExclusive);
        if (controller == null) return;
        controller.ship = this;
        controller.SetDrawnRewards(type, kinds, amounts);
    }
}
