using System.Collections;
using System.Globalization;
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>
/// The base of every building: a site that is hidden, locked until enough islands are cleared, waiting for
/// money, or built. While it waits for money the player pays by standing in its trigger: a ring fills for
/// half a second, then money drains from the wallet in growing steps until the price is paid or the wallet
/// is empty. What was paid stays paid. Kinds extend the state operations, calling the base first.
/// </summary>
[StartOrder(-99)]
public class BuildingController : Component, IBuildingUnlockObserver
{
    /// <summary>Seconds between two payments.</summary>
    public const float ConsumeStepTime = 0.05f;

    /// <summary>Seconds the last payment lingers before the building shows or the rest is stored.</summary>
    public const float ConsumeEndTime = 0.1f;

    /// <summary>A pay-in of this much or more pays a fortieth of it per step; smaller ones pay 1.</summary>
    public const int MultipleFrom = 80;

    public const int MultipleDivisor = 40;

    public const float ScaleInTime = 0.3f;

    /// <summary>World units per canvas unit of the site's plates.</summary>
    public const float CanvasScale = 0.01f;

    public const float ProgressEmptyTime = 0.1f;

    public BuildData buildData = new();
    public Collider? coll;
    public Collider? trigger;
    public IslandController? parentScript;
    public SceneObject? model;
    public SceneObject? canvas;
    public SceneObject? needGoldContent;
    public SceneObject? lockContent;
    public Text? goldText;
    public Text? unlockLevelText;
    public Image? progress;
    public Tweener? progressStartAnim;
    public bool isOpenIEnumerator;
    public RoutineHandle? consume;

    // The site's pad ("Site"): a hidden site shows nothing at all.
    private SceneObject? _pad;

    // Kept so re-entering during the 0.1 s emptying does not fight the new fill.
    private Tweener? _progressEmptyAnim;
    private readonly WaitSeconds _stepWait = new(ConsumeStepTime);
    private readonly WaitSeconds _endWait = new(ConsumeEndTime);

    public BuildData BuildData { get => buildData; set => buildData = value; }

    public BuildingStates States { get => buildData.states; set => buildData.states = value; }

    public int RequireCost { get => buildData.cost; set => buildData.cost = value; }

    public int UnlockLevel { get => buildData.unlockLevel; set => buildData.unlockLevel = value; }

    public string BuildId => buildData.id;

    public IslandController? ParentScript { get => parentScript; set => parentScript = value; }

    private static ParticleEffect? CoinEffect => GameManager.Instance?.player?.CoinEffect;

    // ---- set-up ----

    protected override void OnCreate()
    {
        canvas = Transform.Find("BuildCanvas")?.SceneObject;
        model = Transform.Find("Model")?.SceneObject;
        _pad = Transform.Find("Site")?.SceneObject;
        if (canvas != null)
        {
            needGoldContent = canvas.Transform.Find("Content/NeedGold")?.SceneObject;
            lockContent = canvas.Transform.Find("Content/Lock")?.SceneObject;
            progress = canvas.Transform.Find("Content/Progress")?.SceneObject.GetComponent<Image>();
        }
        goldText = needGoldContent?.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        unlockLevelText = lockContent?.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
    }

    protected override void OnStart()
    {
        RefreshNeed();
        RefreshLock();
        InitStates(false);
        GameManager.Instance?.AddTimeSystemObserver(this);
        // A save whose island count already reached the site (made before the site existed, or before its count
        // was lowered) would otherwise show "1/1" under a padlock until the next island is cleared.
        if (States == BuildingStates.Lock && LocalData.island >= UnlockLevel) NotifyPlayerLevel();
    }

    protected override void OnCloned(Component source)
    {
        // A copied site gets a record of its own.
        BuildData b = ((BuildingController)source).buildData;
        buildData = new BuildData { id = b.id, states = b.states, assetType = b.assetType, cost = b.cost, unlockLevel = b.unlockLevel };
        progressStartAnim = null;
        _progressEmptyAnim = null;
        consume = null;
        isOpenIEnumerator = false;
    }

    // ---- states ----

    public void InitStates(bool isAnim = false)
    {
        switch (States)
        {
            case BuildingStates.NotShow: InitNotShowStates(); break;
            case BuildingStates.Lock: InitLockStates(isAnim); break;
            case BuildingStates.NeedGold: InitNeedGoldStates(isAnim); break;
            case BuildingStates.Show: InitShowStates(isAnim); break;
        }
    }

    public virtual void InitNotShowStates()
    {
        _pad?.SetActive(false);
        model?.SetActive(false);
        canvas?.SetActive(false);
        SetColliders(true, false);
    }

    public virtual void InitLockStates(bool isAnim)
    {
        _pad?.SetActive(true);
        model?.SetActive(false);
        ShowCanvas(isAnim);
        needGoldContent?.SetActive(false);
        lockContent?.SetActive(true);
        SetColliders(true, false);
    }

    public virtual void InitNeedGoldStates(bool isAnim)
    {
        _pad?.SetActive(true);
        model?.SetActive(false);
        ShowCanvas(isAnim);
        needGoldContent?.SetActive(true);
        lockContent?.SetActive(false);
        SetColliders(true, true);
    }

    public virtual void InitShowStates(bool isAnim)
    {
        _pad?.SetActive(true);
        canvas?.SetActive(false);
        SetColliders(false, false);
        if (model == null) return;
        model.SetActive(true);
        if (!isAnim) return;
        model.Transform.LocalScale = Vector3.Zero;
        model.Transform.TweenScale(Vector3.One, ScaleInTime).SetEase(Ease.OutBack);
    }

    private void ShowCanvas(bool isAnim)
    {
        if (canvas == null) return;
        canvas.SetActive(true);
        if (!isAnim) return;
        canvas.Transform.LocalScale = Vector3.Zero;
        canvas.Transform.TweenScale(CanvasScale, ScaleInTime).SetEase(Ease.OutBack);
    }

    private void SetColliders(bool blocking, bool paying)
    {
        if (coll != null) coll.Enabled = blocking;
        if (trigger != null) trigger.Enabled = paying;
    }

    // ---- labels ----

    public void RefreshNeed()
    {
        if (goldText == null) return;
        TextFormat.Gold(goldText, buildData.cost);
    }

    public void RefreshLock()
    {
        if (unlockLevelText == null) return;
        unlockLevelText.Value = LocalData.island.ToString(CultureInfo.InvariantCulture) + "/" + UnlockLevel.ToString(CultureInfo.InvariantCulture);
    }

    // ---- paying ----

    /// <summary>The building is paid for: it appears with its effect and sound and is stored as built.</summary>
    public virtual void Show()
    {
        Economy.EconomyRecorder.Active?.Built(BuildId, this);
        AudioManager.Instance?.GetBuildDoneSound();
        GameManager.Instance?.CreateUnlockBuildEffect(Transform);
        Celebration.Instance?.Burst(Vector2.Zero, 28);
        States = BuildingStates.Show;
        InitStates(true);
        SaveData();
    }

    /// <summary>Offers the site for money with its plate popping up; left for the scene to bind, nothing calls it.</summary>
    public void UnlockGround()
    {
        States = BuildingStates.NeedGold;
        InitStates(true);
    }

    public void StartConsume()
    {
        if (isOpenIEnumerator) return;
        isOpenIEnumerator = true;
        consume = StartRoutine(UnlockBuildAnim());
    }

    /// <summary>Ends a running pay-in where it stands: the rest of the price and the wallet are stored together.</summary>
    public void StopConsume()
    {
        if (!isOpenIEnumerator) return;
        CoinEffect?.Stop();
        isOpenIEnumerator = false;
        StopRoutine(consume);
        consume = null;
        if (buildData.cost != 0) SaveData();
        else Show();
    }

    /// <summary>
    /// Pays what the wallet allows, at most the rest of the price. Each step pays the step multiple times the
    /// whole part of a clock that starts at 1 and gains a step's time per step, so the amount doubles after
    /// about a second, triples after two, and a large price still drains in a couple of seconds.
    /// </summary>
    public IEnumerator UnlockBuildAnim()
    {
        int consumeTotal = LocalData.money < RequireCost ? LocalData.money : RequireCost;
        Economy.EconomyRecorder.Active?.PayingInto(this);
        float time = 1f;
        int multiple = consumeTotal >= MultipleFrom ? consumeTotal / MultipleDivisor : 1;
        CoinEffect?.Play();
        while (consumeTotal > 0)
        {
            time += ConsumeStepTime;
            // The wallet is read again each step: money spent elsewhere during the pay-in is not paid twice.
            int amount = Math.Min(Math.Min(multiple * (int)time, consumeTotal), LocalData.money);
            if (amount < 1) break;
            consumeTotal -= amount;
            RequireCost -= amount;
            LocalData.HandleMoney(-amount, MoneyReason.Sites, false);
            RefreshNeed();
            AudioManager.Instance?.PlayUnlockBuildSound();
            yield return _stepWait;
        }
        yield return _endWait;
        CoinEffect?.Stop();
        isOpenIEnumerator = false;
        consume = null;
        if (RequireCost < 1) Show();
        else SaveData();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || States == BuildingStates.Show || LocalData.money < 1 || progress == null) return;
        _progressEmptyAnim?.Kill();
        _progressEmptyAnim = null;
        progressStartAnim ??= progress.TweenFillAmount(1f, BaseUtils.UseMoneyCountDownTime).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(StartConsume);
        progressStartAnim.Restart();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || States == BuildingStates.Show) return;
        progressStartAnim?.Pause();
        if (progress != null) _progressEmptyAnim = progress.TweenFillAmount(0f, ProgressEmptyTime).SetEase(Ease.Flash);
        StopConsume();
    }

    // ---- progress ----

    /// <summary>A main island was cleared: a locked site whose island count is reached waits for money.</summary>
    public virtual void NotifyPlayerLevel()
    {
        if (States != BuildingStates.Lock) return;
        if (LocalData.island >= UnlockLevel)
        {
            States = BuildingStates.NeedGold;
            InitStates(false);
            SaveData();
        }
        RefreshLock();
    }

    public virtual void SaveData()
    {
        parentScript?.SaveData(buildData.id, buildData);
        LocalData.SaveMoney();
    }
}
