using System.Collections;
using System.Globalization;
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>
/// A conversion dock: its model is a ship that sails in, asks for a few goods of what the player carries and
/// pays money for them. While the player stands on the quay the goods leave the bag in growing steps and fly
/// into the box on the quay; once everything asked for is there the ship sails off, the money is paid, a new
/// request is drawn from what the bag holds then, and the ship comes back with it.
/// </summary>
/// <remarks>
/// The ship's voyages are laid out in the dock's own frame (+z out to sea), so a dock on any shore sails away
/// from its island; <see cref="sailSide"/> mirrors them sideways so neighbouring docks keep out of each other's way.
/// </remarks>
public class ResourceConversion : BuildingController
{
    /// <summary>Seconds between two exchange steps.</summary>
    public const float DelayTime = 0.05f;

    /// <summary>The amount of a step grows with what is still asked for: a fortieth of it, but at least one.</summary>
    public const float RateDivisor = 40f;

    /// <summary>How far out to sea the ship goes between two requests, along the dock's front.</summary>
    public const float VoyageLength = 70f;

    public const string RowPool = "ResourceConversionItem";

    public const int SailorDone = 3;

    /// <summary>Seconds from the last goods leaving the bag to the money being paid.</summary>
    public const float RewardDelay = 1.5f;

    /// <summary>Seconds the filled request stays up before its rows go back to the pool.</summary>
    public const float PanelHideDelay = 3f;

    /// <summary>Where the coins burst, from the ship, in the dock's frame: above the quay's side of the ship.</summary>
    public static readonly Vector3 CoinOffset = new(0f, 3f, -2.5f);

    private static readonly int StatusId = Animator.StringToHash("Status");

    public ConversionInfo conversionInfo = new();
    public Vector3 modelDefaultPos;
    public Vector3 modelEndPos;
    public Sequence? shipEnterAnim;
    public Sequence? shipExitAnim;
    public bool isExchange;
    public bool isShore;
    public SceneObject? bridge;
    public ParticleEffect? boxEffect;
    public Animator? roleAnim;
    public Collider? exchangeCollider;
    public SceneObject? exchangeBox;
    public Tweener? exchangeBoxAnim;
    public SceneObject? waterEffect;
    public SceneObject? exchangeCanvas;
    public Text? exchangeReward;
    public Image? exchangeProgress;
    public SceneObject? requirementContent;
    public SceneObject? requirementTemplate;
    public int exchangeTotal;
    public int exchangeGive;
    public float cumulativeTime = 1f;
    public bool isOpenConversion;

    /// <summary>+1 or −1: which side of the quay the ship lies and turns away to (the designer's scene value).</summary>
    public float sailSide = 1f;

    /// <summary>Vertical distance between two rows of the request panel, in canvas units.</summary>
    public float rowSpacing = 84f;

    private readonly WaitSeconds _stepWait = new(DelayTime);
    private readonly Stack<Arrival> _freeArrivals = new(ArrivalsAhead);

    // As many goods as can be on their way to the box at once: a row per good of a request (four at most), each
    // sending one every step for a flight of a little over 20 steps. Made with the dock, so a visit never makes one.
    private const int ArrivalsAhead = MaxRequestRows * ((int)(GoodFlight.ArcTime / DelayTime) + 2);
    private Action? _enterStarted;
    private Action? _arrived;
    private Action? _departed;
    private Action? _panelDone;

    private CachedKey _storeKey;

    public string StoreKey => _storeKey.For(Data.ResourceConversion, BuildId);

    // ---- set-up ----

    protected override void OnCreate()
    {
        base.OnCreate();
        while (_freeArrivals.Count < ArrivalsAhead) _freeArrivals.Push(new Arrival(this));
        while (_spareRequirements.Count < MaxRequestRows) _spareRequirements.Push(new ResourceRequirement());
        bridge = Transform.Find("Bridge")?.SceneObject;
        if (model != null)
        {
            Transform m = model.Transform;
            boxEffect = m.Find("Box")?.SceneObject.GetComponent<ParticleEffect>();
            roleAnim = m.Find("Role")?.SceneObject.GetComponent<Animator>();
            waterEffect = m.Find("WaterEffect")?.SceneObject;
            exchangeCanvas = m.Find("Canvas")?.SceneObject;
            modelDefaultPos = m.Position;
            modelEndPos = modelDefaultPos + Frame(new Vector3(0f, 0f, VoyageLength));
        }
        if (exchangeCanvas != null)
        {
            Transform c = exchangeCanvas.Transform;
            exchangeReward = c.Find("Reward/Text")?.SceneObject.GetComponent<Text>();
            exchangeProgress = c.Find("Reward/Progress")?.SceneObject.GetComponent<Image>();
            requirementContent = c.Find("Requirements")?.SceneObject;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        PrepareCall(nameof(CreateEffect));
        PrepareVoyages();
        // A row for each good a request may ask for (four), beside the other docks' rows, in the shared pool.
        if (requirementTemplate != null && requirementContent != null && MenuManager.Instance?.AssetAnimParent is { } free)
        {
            int pooled = ObjectPool.Instance.poolsDict.TryGetValue(RowPool, out List<SceneObject>? rows) ? rows.Count : 0;
            ObjectPool.Instance.Prewarm(RowPool, requirementTemplate, free, pooled + MaxRequestRows - requirementContent.Transform.ChildCount);
        }
        if (_exchange is not { IsRunning: true }) _exchange = StartRoutine(ConversionAnim());
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        conversionInfo = new ConversionInfo();
        shipEnterAnim = shipExitAnim = null;
        exchangeBoxAnim = null;
        isExchange = isShore = isOpenConversion = false;
        cumulativeTime = 1f;
        _enterStarted = _arrived = _departed = _panelDone = null;
    }

    /// <summary>A direction of the dock's frame in the world, mirrored to the ship's side.</summary>
    private Vector3 Frame(Vector3 local) => Vector3.Transform(local with { X = local.X * sailSide }, Transform.Rotation);

    // ---- states ----

    public override void InitNotShowStates()
    {
        base.InitNotShowStates();
        HideQuay();
    }

    public override void InitLockStates(bool isAnim)
    {
        base.InitLockStates(isAnim);
        HideQuay();
    }

    public override void InitNeedGoldStates(bool isAnim)
    {
        base.InitNeedGoldStates(isAnim);
        HideQuay();
    }

    private void HideQuay()
    {
        bridge?.SetActive(false);
        if (exchangeCollider != null) exchangeCollider.Enabled = false;
    }

    public override void InitShowStates(bool isAnim)
    {
        base.InitShowStates(isAnim);
        bridge?.SetActive(true);
        if (exchangeCollider != null) exchangeCollider.Enabled = true;
        if (isAnim)
        {
            ShipEnter();
            if (bridge == null) return;
            bridge.Transform.LocalScale = Vector3.Zero;
            bridge.Transform.TweenScale(Vector3.One, ScaleInTime).SetEase(Ease.OutBack);
            return;
        }
        LoadExchangeData();
        RefreshUiData();
    }

    /// <summary>Paid for: the first request is drawn now, while the ship is still on its way in.</summary>
    public override void Show()
    {
        base.Show();
        SetExchangeRequirements();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (other.SceneObject.CompareTag("Player") && States == BuildingStates.Show) StartConversionRoutine();
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (other.SceneObject.CompareTag("Player") && States == BuildingStates.Show) StopConversionRoutine();
    }

    // ---- the request ----

    /// <summary>
    /// Draws a new request: one to four different goods in random order; each that the bag holds is asked for
    /// about as much as the bag holds of it. A bag holding none of them gets a small request of wood.
    /// </summary>
    public void SetExchangeRequirements()
    {
        int count = Rng.Range(1, 5);
        Span<int> order = stackalloc int[count];
        Utils.GetRandomSequence(1, 5, order);
        cumulativeTime = 1f;
        List<ResourceRequirement> list = conversionInfo.resourceRequirements;
        // The met request's entries are used again (its goods have all landed by now), so a request makes none.
        for (int i = 0; i < list.Count; i++) _spareRequirements.Push(list[i]);
        list.Clear();
        int reward = 0;
        foreach (int good in order)
        {
            var type = (AssetType)good;
            int held = Held(type);
            if (held < 1) continue;
            int offset = held <= 10 ? Rng.Range(0, 10) : Rng.Range(-10, 10);
            // Each good's row is its place in the request (the panel fills them in this order).
            ResourceRequirement requirement = NewRequirement(type, held + offset);
            requirement.uiIndex = list.Count;
            list.Add(requirement);
            reward += (int)(LocalData.moneyMultiple * Price(type) * requirement.exchangeNum);
        }
        if (list.Count == 0)
        {
            ResourceRequirement wood = NewRequirement(AssetType.Wood, Rng.Range(5, 20));
            list.Add(wood);
            reward = (int)(LocalData.moneyMultiple * wood.exchangeNum);
        }
        conversionInfo.reward = reward;
        SaveExchangeData();
    }

    /// <summary>The most goods a request asks for.</summary>
    public const int MaxRequestRows = 4;

    private readonly Stack<ResourceRequirement> _spareRequirements = new(MaxRequestRows);

    private ResourceRequirement NewRequirement(AssetType type, int asked)
    {
        if (!_spareRequirements.TryPop(out ResourceRequirement? r)) return new ResourceRequirement { assetType = type, exchangeNum = asked };
        r.assetType = type;
        r.exchangeNum = asked;
        r.giveNum = r.animNum = 0;
        r.uiIndex = 0;
        return r;
    }

    /// <summary>Fills the request panel: a row per good with what was given of what is asked, the reward and the fill of the whole request.</summary>
    public void RefreshUiData()
    {
        if (exchangeReward != null) TextFormat.Number(exchangeReward, conversionInfo.reward);
        exchangeTotal = 0;
        exchangeGive = 0;
        bool moved = false;
        List<ResourceRequirement> list = conversionInfo.resourceRequirements;
        for (int i = 0; i < list.Count; i++)
        {
            ResourceRequirement r = list[i];
            exchangeTotal += r.exchangeNum;
            exchangeGive += r.giveNum;
            if (requirementContent == null || requirementTemplate == null) continue;
            Transform row = ObjectPool.Instance.Spawn(RowPool, requirementTemplate, requirementContent.Transform);
            row.LocalPosition = Vector3.Zero;
            row.LocalRotation = Quaternion.Identity;
            row.LocalScale = Vector3.One;
            ResourceUiType? ui = row.SceneObject.GetComponent<ResourceUiType>();
            if (ui != null) ui.assetType = r.assetType;
            Image? icon = row.Find("Icon")?.SceneObject.GetComponent<Image>();
            if (icon != null) icon.Sprite = Icon(r.assetType);
            SetRowText(row, r);
            moved |= r.uiIndex != row.SiblingIndex;
            r.uiIndex = row.SiblingIndex;
        }
        // The row a good is shown in is part of the stored request; the save follows when a pooled row moved it.
        if (moved) SaveExchangeData();
        if (requirementContent != null) StackRows(requirementContent.Transform);
        SetProgress(Sum(giveNum: true), Sum(giveNum: false));
        exchangeCanvas?.SetActive(true);
    }

    /// <summary>The rows stand one under the other in request order, the last one at the container's place.</summary>
    private void StackRows(Transform content)
    {
        int n = content.ChildCount;
        for (int i = 0; i < n; i++)
        {
            if (content.GetChild(i) is RectTransform rect) rect.AnchoredPosition = new Vector2(0f, (n - 1 - i) * rowSpacing);
        }
    }

    private int Sum(bool giveNum)
    {
        int sum = 0;
        foreach (ResourceRequirement r in conversionInfo.resourceRequirements) sum += giveNum ? r.giveNum : r.exchangeNum;
        return sum;
    }

    private void SetProgress(int given, int asked)
    {
        if (exchangeProgress != null) exchangeProgress.FillAmount = asked > 0 ? given / (float)asked : 0f;
    }

    private static void SetRowText(Transform row, ResourceRequirement r)
    {
        Text? text = row.Find("Text")?.SceneObject.GetComponent<Text>();
        // A step changes the given count: written into the label's own buffer, no new string.
        text?.SetCount(r.giveNum, r.exchangeNum);
    }

    private static Sprite? Icon(AssetType type)
    {
        List<Sprite>? icons = GameManager.Instance?.assetIcons;
        int i = (int)type;
        return icons != null && i >= 0 && i < icons.Count ? icons[i] : null;
    }

    // ---- the exchange ----

    public void StartConversionRoutine()
    {
        if (isOpenConversion) return;
        isOpenConversion = true;
        if (isShore) isExchange = true;
        // One routine serves every visit, idle while the player is away, so a visit starts none (each start
        // made an iterator and its handle); it is started again only if the dock was put to sleep meanwhile.
        if (_exchange is not { IsRunning: true }) _exchange = StartRoutine(ConversionAnim());
    }

    private RoutineHandle? _exchange;

    /// <summary>The player left the quay: what was handed over so far and the bag are stored together.</summary>
    public void StopConversionRoutine()
    {
        if (!isOpenConversion) return;
        isOpenConversion = false;
        SaveExchangeData();
        LocalData.SaveAllResource();
    }

    /// <summary>
    /// Works while the player is on the quay. Every step hands over some of each good still missing, a little
    /// more each step; it pauses once the request is met or the bag holds none of what is missing, until the
    /// ship docks again or the player steps back onto the quay.
    /// </summary>
    public IEnumerator ConversionAnim()
    {
        while (true)
        {
            if (!isExchange || !isOpenConversion)
            {
                yield return null;
                continue;
            }
            cumulativeTime += DelayTime;
            bool done = true;
            int stock = 0;
            List<ResourceRequirement> list = conversionInfo.resourceRequirements;
            for (int i = 0; i < list.Count; i++)
            {
                ResourceRequirement r = list[i];
                HandleConsumeNum(r);
                if (r.giveNum >= r.exchangeNum) continue;
                done = false;
                stock += Held(r.assetType);
            }
            if (stock == 0 || done) isExchange = false;
            if (done) ExchangeDone();
            yield return _stepWait;
        }
    }

    /// <summary>One step for one good: takes its share out of the bag and sends one good flying to the box for all of it.</summary>
    public void HandleConsumeNum(ResourceRequirement requirement)
    {
        int remaining = requirement.exchangeNum - requirement.giveNum;
        if (remaining < 1) return;
        float rate = MathF.Max(remaining / RateDivisor, 1f);
        int held = Held(requirement.assetType);
        if (held < 1) return;
        int consumeNum = Math.Min(Math.Min(held, remaining), (int)(rate * cumulativeTime));
        Take(requirement.assetType, consumeNum);
        requirement.giveNum += consumeNum;
        Arrival arrival = _freeArrivals.Count > 0 ? _freeArrivals.Pop() : new Arrival(this);
        arrival.requirement = requirement;
        arrival.amount = consumeNum;
        Vector3 box = exchangeBox != null ? exchangeBox.Transform.Position : Transform.Position;
        GameManager? gm = GameManager.Instance;
        if (gm != null) gm.CreateResourceToMoveToTarget(box, requirement.assetType, arrival.Landed);
        else arrival.Landed();
    }

    /// <summary>A good sent by a step reached the box: it counts on the row it was sent for, if that row still shows that good.</summary>
    private void Landed(ResourceRequirement requirement, int amount)
    {
        requirement.animNum += amount;
        exchangeGive += amount;
        if (requirementContent == null) return;
        Transform content = requirementContent.Transform;
        if (requirement.uiIndex < 0 || requirement.uiIndex >= content.ChildCount) return;
        Transform row = content.GetChild(requirement.uiIndex);
        ResourceUiType? ui = row.SceneObject.GetComponent<ResourceUiType>();
        if (ui == null || ui.assetType != requirement.assetType) return;
        SetRowText(row, requirement);
        SetProgress(exchangeGive, exchangeTotal);
        if (exchangeBox != null)
        {
            exchangeBoxAnim ??= exchangeBox.Transform.TweenScale(0.9f, 0.1f).SetLoops(2, LoopType.Yoyo).SetAutoKill(false).Pause();
            if (!exchangeBoxAnim.IsPlaying) exchangeBoxAnim.Restart();
        }
        if (boxEffect != null && !boxEffect.IsPlaying) boxEffect.Play();
    }

    /// <summary>Everything asked for has left the bag: the sailor cheers, the ship casts off, the money follows shortly.</summary>
    public void ExchangeDone()
    {
        CallLater(nameof(CreateEffect), RewardDelay);
        roleAnim?.SetInteger(StatusId, SailorDone);
        // The dock's own scale, tweened to what it already is, times the panel's hiding (one kept timer).
        Transform.ScaleOnce(Vector3.One, PanelHideDelay, _panelDone ??= ReturnRows);
        ShipExit();
        // The met request is stored too: a game closed before the money is paid pays it on the next visit.
        SaveExchangeData();
        LocalData.SaveAllResource();
    }

    private void ReturnRows()
    {
        if (requirementContent != null)
        {
            Transform content = requirementContent.Transform;
            Transform? parent = MenuManager.Instance?.AssetAnimParent;
            for (int i = content.ChildCount - 1; i >= 0; i--) ObjectPool.Instance.UnSpawn(content.GetChild(i).SceneObject, parent);
        }
        exchangeCanvas?.SetActive(false);
    }

    /// <summary>Pays the reward with a burst of coins by the ship, draws the next request and starts the wake.</summary>
    public void CreateEffect()
    {
        Vector3 at = (model != null ? model.Transform.Position : Transform.Position) + Frame(CoinOffset);
        GameManager.Instance?.CreateGetCoinEffect(at, conversionInfo.reward, MoneyReason.Docks);
        SetExchangeRequirements();
        waterEffect?.SetActive(true);
    }

    // ---- the record ----

    /// <summary>
    /// The dock was built before this start: the ship is docked. The stored request is read back; one that
    /// cannot be read or makes no sense is logged and a new one is drawn in its place.
    /// </summary>
    public void LoadExchangeData()
    {
        isExchange = true;
        isShore = true;
        KeyValueStore store = GameState.Store;
        string key = StoreKey;
        if (!store.HasKey(key))
        {
            SetExchangeRequirements();
            return;
        }
        var stored = new ConversionInfo();
        string? problem = RecordSerializer.FromJsonOverwrite(store.GetString(key), stored, key) ? Problem(stored) : "cannot be read";
        if (problem != null)
        {
            Log.Error($"The stored request of the dock '{BuildId}' {problem}; the ship asks for a new one.");
            SetExchangeRequirements();
            return;
        }
        conversionInfo = stored;
        foreach (ResourceRequirement r in conversionInfo.resourceRequirements) r.animNum = r.giveNum;
    }

    private static string? Problem(ConversionInfo info)
    {
        if (info.resourceRequirements == null || info.resourceRequirements.Count == 0) return "asks for nothing";
        if (info.reward < 0) return $"pays {info.reward}";
        foreach (ResourceRequirement? r in info.resourceRequirements)
        {
            if (r == null) return "holds an empty entry";
            if (r.assetType is < AssetType.Wood or > AssetType.Fruit) return $"asks for the good {(int)r.assetType}";
            if (r.exchangeNum < 1) return $"asks for {r.exchangeNum} {r.assetType}";
            if (r.giveNum < 0 || r.giveNum > r.exchangeNum) return $"holds {r.giveNum} of {r.exchangeNum} {r.assetType} given";
        }
        return null;
    }

    public void SaveExchangeData() => RecordSerializer.Store(GameState.Store, StoreKey, conversionInfo);

    // ---- the voyages ----

    /// <summary>Casts off: turns about beside the quay, then sails out of sight in a wide arc and comes back.</summary>
    public void ShipExit()
    {
        if (model == null) return;
        PrepareVoyages();
        isShore = false;
        shipExitAnim!.Restart();
    }

    /// <summary>
    /// The ship's voyages, the box's bounce and the exchange routine, made when the dock starts (paused) and
    /// played again at every visit, so the first visit in play makes none of them.
    /// </summary>
    private void PrepareVoyages()
    {
        if (model == null) return;
        if (exchangeBox != null) exchangeBoxAnim ??= exchangeBox.Transform.TweenScale(0.9f, 0.1f).SetLoops(2, LoopType.Yoyo).SetAutoKill(false).Pause();
        if (shipExitAnim == null)
        {
            Transform m = model.Transform;
            Vector3 turned = modelDefaultPos + Frame(new Vector3(-6f, 0f, -3f));
            Vector3[] away = Utils.CreatePath(modelDefaultPos, turned, Frame(new Vector3(0f, 0f, 3f)), 20);
            Vector3[] off = Utils.CreatePath(turned, modelEndPos, Frame(new Vector3(-15f, 0f, 0f)), 15);
            Sequence s = Tween.Sequence().SetAutoKill(false);
            s.Insert(2f, m.TweenLocalRotate(Vector3.Zero, 2f));
            s.Insert(2f, m.TweenPath(away, 2f).SetEase(Ease.Linear));
            s.Insert(4f, m.TweenPath(off, 7f).SetLookAt(0.001f).SetEase(Ease.InOutQuart));
            // Only holds the ship out of sight a while longer before it comes back.
            s.Insert(15f, Transform.TweenScale(1f, 0.1f));
            s.OnComplete(_departed ??= ShipEnter);
            shipExitAnim = s.Pause();
        }
        if (shipEnterAnim == null)
        {
            Transform m = model.Transform;
            Vector3[] path = Utils.CreatePath(modelEndPos, modelDefaultPos, Frame(new Vector3(-15f, 0f, 0f)), 15);
            Sequence s = Tween.Sequence().SetAutoKill(false);
            s.Append(m.TweenLookAt(modelDefaultPos, 0.5f));
            s.Append(m.TweenPath(path, 7f).SetLookAt(0.001f).SetEase(Ease.OutCirc));
            s.Append(m.TweenLocalRotate(new Vector3(0f, 180f, 0f), 0.2f));
            s.OnPlay(_enterStarted ??= ShowWake);
            s.OnComplete(_arrived ??= Docked);
            shipEnterAnim = s.Pause();
        }
    }

    /// <summary>Sails in from far out, turns in alongside the quay and docks; the request goes up when it is moored.</summary>
    public void ShipEnter()
    {
        if (model == null) return;
        PrepareVoyages();
        // From far out (where a departure ends too).
        model.Transform.Position = modelEndPos;
        shipEnterAnim!.Restart();
    }

    private void ShowWake() => waterEffect?.SetActive(true);

    private void Docked()
    {
        isExchange = true;
        isShore = true;
        RefreshUiData();
        waterEffect?.SetActive(false);
    }

    // ---- the bag ----

    /// <summary>How much of a good the bag holds now.</summary>
    public static int Held(AssetType type) => type switch
    {
        AssetType.Wood => LocalData.wood,
        AssetType.Ore => LocalData.ore,
        AssetType.Corn => LocalData.corn,
        AssetType.Fruit => LocalData.fruit,
        _ => 0,
    };

    /// <summary>Money per good before the money multiplier.</summary>
    public static float Price(AssetType type) => type switch
    {
        AssetType.Ore => BaseUtils.OrePrice,
        AssetType.Corn => BaseUtils.CornPrice,
        AssetType.Fruit => BaseUtils.FruitPrice,
        _ => BaseUtils.WoodPrice,
    };

    /// <summary>Out of the bag; stored when the player leaves the quay or the request is met.</summary>
    private static void Take(AssetType type, int amount)
    {
        switch (type)
        {
            case AssetType.Wood: LocalData.HandleWood(-amount, false); break;
            case AssetType.Ore: LocalData.HandleOre(-amount, false); break;
            case AssetType.Corn: LocalData.HandleCorn(-amount, false); break;
            case AssetType.Fruit: LocalData.HandleFruit(-amount, false); break;
        }
    }

    /// <summary>One good on its way to the box, kept for reuse so a step's flight makes no new callback.</summary>
    private sealed class Arrival
    {
        public ResourceRequirement? requirement;
        public int amount;
        public readonly Action Landed;

        public Arrival(ResourceConversion owner)
        {
            Landed = () =>
            {
                ResourceRequirement? r = requirement;
                int n = amount;
                requirement = null;
                owner._freeArrivals.Push(this);
                if (r != null && !owner.IsDestroyed) owner.Landed(r, n);
            };
        }
    }
}
