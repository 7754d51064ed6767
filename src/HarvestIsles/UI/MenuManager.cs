using System.Globalization;
using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.World;

namespace HarvestIsles.UI;

/// <summary>
/// The head-up display and every panel's animation: wallet, island and goods counters (each drawn twice,
/// over a shadow copy), the bag load, the level label and progress, the bag-full warning, the cloud
/// transition that hides a scene switch, and the opening and closing of the seven modal panels. It also
/// carries the reward flights through which every reward reaches the wallet.
/// </summary>
public class MenuManager : Singleton<MenuManager>, ICounterDisplay
{
    public const string NotAdId = "NotAd";
    public const string AssetIconPool = "AssetIcon";
    public const string AddNumPool = "AddNum";

    /// <summary>Icons in one reward burst.</summary>
    public const int BurstIcons = 8;

    private static readonly Color WarningColor = new(1f, 0.25f, 0.25f);
    private static readonly Color Transparent = new(1f, 1f, 1f, 0f);

    // The three ways a panel opens, made once so an opening allocates no delegate.
    private static readonly Action<MenuManager, SceneObject, Sequence> ListBuilder = static (m, p, s) => m.OpenListAnim(p, s);
    private static readonly Action<MenuManager, SceneObject, Sequence> DetailBuilder = static (m, p, s) => m.OpenDetailAnim(p, s);
    private static readonly Action<MenuManager, SceneObject, Sequence> RewardDetailBuilder = static (m, p, s) => m.OpenRewardDetailAnim(p, s);

    // The seven modal panels: shop, pets, settings, sell ship, missions, daily sign-in, targets.
    public SceneObject? weaponDetail, petDetail, settingDetail, sellDetail, missionDetail, signIn, targetDetail;

    /// <summary>The bag-full sign that pops up over the bag counter.</summary>
    public SceneObject? bagFull;

    // One opening sequence per panel, built on first open and kept for the life of the scene.
    public Sequence? weaponAnim, petAnim, settingAnim, sellDetailAnim, missionDetailAnim, signInAnim, targetDetailAnim;

    public Sequence? bagFullAnim, cloudAnim;

    /// <summary>Its close-up is entered while a list panel (shop, pets, missions) is open.</summary>
    public CameraFollow? cameraFollow;

    public Sprite? progressEmpty, progressFull, shopIconCurrent;

    // The seven counter groups; their labels and landing points are found at creation.
    public SceneObject? bag, moneyAsset, islandAsset, woodResource, oreResource, cornResource, fruitResource;

    public Image? levelProgress;
    public Text? levelProgressText;
    public Image? bagProgress;
    public Text? levelText, levelTextShadow;

    private Action? _onLanguageChanged;

    /// <summary>Full-screen clouds: a canvas group (alpha) and an animator with the triggers "Close" and "Open".</summary>
    public SceneObject? cloudOverlay;

    public Image? bagIcon;
    public Text? bagText, moneyText, islandText, woodResourceText, oreResourceText, cornResourceText, fruitResourceText;
    public Text? bagTextShadow, moneyTextShadow, islandTextShadow, woodResourceTextShadow, oreResourceTextShadow, cornResourceTextShadow, fruitResourceTextShadow;
    public SceneObject? moneyIconPos, islandIconPos, woodIconPos, oreIconPos, cornIconPos, fruitIconPos;

    // Reward flights: icons by asset (0 money, 1 wood, 2 ore, 3 corn, 4 fruit, 5 island), the flying icon and
    // amount pop-up templates, their parent, and the HUD canvas rectangle world points are converted against.
    public List<Sprite> assetIcons = new();
    public SceneObject? assetTemplate;
    public SceneObject? assetAnimParent;
    public SceneObject? addNumTemplate;
    public RectTransform? canvas;

    private readonly CounterTexts _texts = new();

    public Transform? AssetAnimParent => assetAnimParent?.Transform;

    public Sprite? ProgressEmpty => progressEmpty;

    public Sprite? ProgressFull => progressFull;

    public Sprite? ShopIconCurrent => shopIconCurrent;

    // ---- start-up ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        InitTextComponents();
        LocalData.Hud = this;
    }

    protected override void OnStart()
    {
        RefreshResourcesText();
        SetLevelText();
        // The badge is made from a term and the level, so it is remade when the language changes.
        Localizer.LanguageChanged += _onLanguageChanged ??= SetLevelText;
        // Made now rather than when the bag first fills, so that moment of play allocates nothing
        // (its tweens take their start values on the first play either way).
        bagFullAnim ??= BuildBagFullAnim();
        // The clouds close over every crossing and every fall; made now for the same reason.
        cloudAnim ??= BuildCloudAnim();
        PrepareCall(nameof(SwitchSceneAnim));
        // The reward icons' landings likewise (a reward's first burst made them).
        _assetLanded ??= AssetLanded;
        _islandLanded ??= IslandLanded;
        PreparePanels();
        // Two rewards' bursts in flight at once and a few harvest pop-ups, made ahead for the same reason.
        ObjectPool.Instance.Prewarm(AssetIconPool, assetTemplate, assetAnimParent?.Transform, 2 * BurstIcons);
        ObjectPool.Instance.Prewarm(AddNumPool, addNumTemplate, assetAnimParent?.Transform, 6);
    }

    /// <summary>Escape presses the close control of the panel on top, so the panel's owner closes it its own way.</summary>
    protected override void OnUpdate()
    {
        InputState? input = GameHost.Current?.Input;
        if (input == null || !input.GetKeyDown(Key.Escape)) return;
        Transform? panels = settingDetail?.Transform.Parent;
        if (panels == null) return;
        for (int i = panels.ChildCount - 1; i >= 0; i--)
        {
            Transform panel = panels.GetChild(i);
            if (panel.SceneObject.GetComponent<Canvas>() is not { Enabled: true }) continue;
            panel.Find("Content/Close")?.SceneObject.GetComponent<Button>()?.Press();
            return;
        }
    }

    protected override void OnDestroy()
    {
        if (_onLanguageChanged != null) Localizer.LanguageChanged -= _onLanguageChanged;
        if (ReferenceEquals(LocalData.Hud, this)) LocalData.Hud = null;
        base.OnDestroy();
    }

    /// <summary>Resolves the labels, shadows and landing points of the counter groups by their child names.</summary>
    public void InitTextComponents()
    {
        bagIcon = Child<Image>(bag, "BagIcon");
        (bagText, bagTextShadow) = (Child<Text>(bag, "Text"), Child<Text>(bag, "Shadow"));
        (moneyText, moneyTextShadow, moneyIconPos) = Counter(moneyAsset);
        (islandText, islandTextShadow, islandIconPos) = Counter(islandAsset);
        (woodResourceText, woodResourceTextShadow, woodIconPos) = Counter(woodResource);
        (oreResourceText, oreResourceTextShadow, oreIconPos) = Counter(oreResource);
        (cornResourceText, cornResourceTextShadow, cornIconPos) = Counter(cornResource);
        (fruitResourceText, fruitResourceTextShadow, fruitIconPos) = Counter(fruitResource);
    }

    private static (Text?, Text?, SceneObject?) Counter(SceneObject? group) =>
        (Child<Text>(group, "Text"), Child<Text>(group, "Shadow"), group?.Transform.Find("Icon")?.SceneObject);

    private static T? Child<T>(SceneObject? group, string path) where T : class =>
        group?.Transform.Find(path)?.SceneObject.GetComponent<T>();

    // ---- counters and bars ----

    public void RefreshResourcesText()
    {
        SetMoneyText();
        SetIslandText();
        SetWoodResourceText();
        SetOreResourceText();
        SetCornResourceText();
        SetFruitResourceText();
        SetBagText();
    }

    public void SetMoneyText() => SetPair(moneyText, moneyTextShadow, Digits(LocalData.money));

    public void SetIslandText() => SetPair(islandText, islandTextShadow, Digits(LocalData.island));

    public void SetWoodResourceText() => SetGoods(woodResource, woodResourceText, woodResourceTextShadow, LocalData.wood);

    public void SetOreResourceText() => SetGoods(oreResource, oreResourceText, oreResourceTextShadow, LocalData.ore);

    public void SetCornResourceText() => SetGoods(cornResource, cornResourceText, cornResourceTextShadow, LocalData.corn);

    public void SetFruitResourceText() => SetGoods(fruitResource, fruitResourceText, fruitResourceTextShadow, LocalData.fruit);

    public void SetBagText()
    {
        int cur = LocalData.bagCurCapacity, max = LocalData.bagMaxCapacity;
        // Written into the labels' own buffers: a new capacity (a bag upgrade) makes no texts.
        bagText?.SetCount(cur, max);
        bagTextShadow?.SetCount(cur, max);
        if (bagProgress != null) bagProgress.FillAmount = (float)cur / max;
    }

    public void SetLevelText() =>
        SetPair(levelText, levelTextShadow, Localizer.Translate("text_level2") + Digits(LocalData.level));

    /// <summary>The bar takes the value as given (1.3 shows full); the label stops at 100%.</summary>
    public void SetLevelProgress(float target)
    {
        if (levelProgress != null) levelProgress.FillAmount = target;
        if (levelProgressText != null)
        {
            // Written into the label's own buffer: a combat island's progress moves with every harvest.
            Span<char> buffer = stackalloc char[48];
            Math.Min(target * 100f, 100f).TryFormat(buffer, out int n, "0", CultureInfo.InvariantCulture);
            buffer[n++] = '%';
            levelProgressText.SetChars(buffer[..n]);
        }
    }

    public void SetTextEnableColor(Text text) => text.Color = BaseUtils.EnableColor;

    public void SetTextDisableColor(Text text) => text.Color = BaseUtils.DisableColor;

    private string Digits(int value) => _texts.Digits(value);

    private static void SetPair(Text? main, Text? shadow, string value)
    {
        if (main != null) main.Value = value;
        if (shadow != null) shadow.Value = value;
    }

    /// <summary>A goods counter is only shown while there is some of it.</summary>
    private void SetGoods(SceneObject? group, Text? main, Text? shadow, int count)
    {
        SetPair(main, shadow, Digits(count));
        if (group == null) return;
        bool show = count > 0;
        if (group.ActiveSelf == show) return;
        group.SetActive(show);
        LayOutGoods();
    }

    /// <summary>Stacks the shown goods counters one under the other, so a hidden one leaves no gap.</summary>
    private void LayOutGoods()
    {
        float y = 0f;
        LayOutGood(woodResource, ref y);
        LayOutGood(oreResource, ref y);
        LayOutGood(cornResource, ref y);
        LayOutGood(fruitResource, ref y);
    }

    private static void LayOutGood(SceneObject? group, ref float y)
    {
        if (group == null || !group.ActiveSelf || group.Transform is not RectTransform rt) return;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        y -= rt.SizeDelta.Y + HudPrefab.GoodsGap;
    }

    // ---- bag-full warning ----

    /// <summary>Plays the warning over the bag counter from its start; a call during a warning starts it over.</summary>
    public void BagFullAnim()
    {
        bagFullAnim ??= BuildBagFullAnim();
        bagFullAnim.Restart();
        AudioManager.Instance?.GetTipSound();
    }

    private Sequence BuildBagFullAnim()
    {
        Sequence s = Tween.Sequence().SetAutoKill(false).Pause();
        if (bagIcon != null)
        {
            s.Insert(0f, bagIcon.Transform.TweenScale(1.15f, 0.2f).SetLoops(2, LoopType.Yoyo));
            s.Insert(0f, bagIcon.TweenColor(WarningColor, 0.2f).SetLoops(2, LoopType.Yoyo));
        }
        if (bagText != null)
        {
            s.Insert(0f, bagText.Transform.TweenScale(1.15f, 0.2f).SetLoops(2, LoopType.Yoyo));
            s.Insert(0f, bagText.TweenColor(WarningColor, 0.2f).SetLoops(2, LoopType.Yoyo));
        }
        if (bagTextShadow != null) s.Insert(0f, bagTextShadow.Transform.TweenScale(1.15f, 0.2f).SetLoops(2, LoopType.Yoyo));
        if (bagFull != null)
        {
            Transform sign = bagFull.Transform;
            s.Insert(0f, sign.TweenScale(1f, 0.2f));
            // Canvas units rather than window pixels, so the sign rises as far at every window size.
            s.Insert(0f, sign.TweenLocalMoveY(HudPrefab.BagFullRise, 0.3f).SetRelative());
            s.Insert(0.6f, sign.TweenScale(0f, 0.2f));
        }
        return s;
    }

    // ---- cloud transition ----

    /// <summary>Runs the cloud transition once, <paramref name="delay"/> seconds of game time from now.</summary>
    public void SwitchScene(float delay) => CallLater(nameof(SwitchSceneAnim), delay);

    public void SwitchSceneAnim()
    {
        AudioManager.Instance?.GetCloudSound();
        if (cloudOverlay == null) return;
        CanvasGroup? group = cloudOverlay.GetComponent<CanvasGroup>();
        Animator? animator = cloudOverlay.GetComponent<Animator>();
        if (group != null) group.Alpha = 1f;
        animator?.SetTrigger(CloudOverlay.CloseTrigger);
        cloudAnim ??= BuildCloudAnim();
        cloudAnim?.Restart();
    }

    /// <summary>The clouds' timing: they open after 1.5 s and their overlay clears 1.5 s later.</summary>
    private Sequence? BuildCloudAnim()
    {
        if (cloudOverlay == null) return null;
        CanvasGroup? group = cloudOverlay.GetComponent<CanvasGroup>();
        Animator? animator = cloudOverlay.GetComponent<Animator>();
        Sequence s = Tween.Sequence().SetAutoKill(false).Pause();
        s.Insert(0f, Timer(1.5f).OnComplete(() => animator?.SetTrigger(CloudOverlay.OpenTrigger)));
        s.Insert(1.5f, Timer(1.5f).OnComplete(() =>
        {
            if (group != null) group.Alpha = 0f;
        }));
        return s;
    }

    /// <summary>A tween that changes nothing; its end is a point in time for a sequence.</summary>
    private static Tweener Timer(float seconds)
    {
        float t = 0f;
        return Tween.To(() => t, v => t = v, 1f, seconds);
    }

    // ---- reward flights ----

    /// <summary>
    /// Credits <paramref name="addNum"/> at once, then bursts eight icons from <paramref name="showPos"/> to the
    /// matching counter; money is booked under <paramref name="reason"/>.
    /// </summary>
    public void AddAssetAnim(Vector2 showPos, AssetType type, int addNum, Transform? parent = null, MoneyReason reason = MoneyReason.Other)
    {
        Sprite? icon;
        SceneObject? landing;
        int kind;
        switch (type)
        {
            case AssetType.Wood:
                LocalData.HandleWood(addNum);
                (icon, landing, kind) = (AssetIcon(1), woodIconPos, 1);
                break;
            case AssetType.Ore:
                LocalData.HandleOre(addNum);
                (icon, landing, kind) = (AssetIcon(2), oreIconPos, 2);
                break;
            case AssetType.Corn:
                LocalData.HandleCorn(addNum);
                (icon, landing, kind) = (AssetIcon(3), cornIconPos, 3);
                break;
            case AssetType.Fruit:
                LocalData.HandleFruit(addNum);
                (icon, landing, kind) = (AssetIcon(4), fruitIconPos, 4);
                break;
            default:
                LocalData.HandleMoney(addNum, reason);
                (icon, landing, kind) = (AssetIcon(0), moneyIconPos, 0);
                break;
        }
        Mission.CountAsset(type, addNum);
        AudioManager.Instance?.GetLotRewardSound();
        Celebration.Instance?.Burst(showPos, 18);
        Transform? under = parent ?? assetAnimParent?.Transform;
        if (assetTemplate == null || under == null) return;
        for (int index = 0; index < BurstIcons; index++)
        {
            Transform flying = ObjectPool.Instance.UiSpawn(AssetIconPool, assetTemplate, new Vector3(showPos.X, showPos.Y, 0f), under);
            flying.LocalScale = Vector3.One;
            if (flying.SceneObject.GetComponent<Image>() is { } image) image.Sprite = icon;
            int r1 = Rng.Range(30, 80);
            int s1 = Rng.Range(0, 2) == 0 ? 1 : -1;
            int r2 = Rng.Range(30, 80);
            int s2 = Rng.Range(0, 2) == 0 ? 1 : -1;
            Flight(flying).Fly(new Vector3(r1 * s1, r2 * s2, 0f), 0.25f, 0.25f + 0.05f * index, landing?.Transform, 0.4f,
                _assetLanded ??= AssetLanded, kind, index);
        }
    }

    private Action<IconFlight>? _assetLanded;
    private Action<IconFlight>? _islandLanded;

    private static IconFlight Flight(Transform icon) => icon.SceneObject.GetComponent<IconFlight>() ?? icon.SceneObject.AddComponent<IconFlight>();

    private SceneObject? CounterOf(int kind) => kind switch
    {
        0 => moneyAsset,
        1 => woodResource,
        2 => oreResource,
        3 => cornResource,
        _ => fruitResource,
    };

    private void AssetLanded(IconFlight flight)
    {
        int kind = flight.Kind, index = flight.Index;
        if (index == 0)
        {
            switch (kind)
            {
                case 0: SetMoneyText(); break;
                case 1: SetWoodResourceText(); break;
                case 2: SetOreResourceText(); break;
                case 3: SetCornResourceText(); break;
                case 4: SetFruitResourceText(); break;
            }
            // The counter swells as the first of the reward arrives.
            if (CounterOf(kind) is { } counter) Celebration.Instance?.Punch(counter.Transform);
        }
        ObjectPool.Instance.UnSpawn(flight.SceneObject);
        if (index % 2 == 0) AudioManager.Instance?.PlayMoneySound();
    }

    /// <summary>An amount pop-up over a harvested node and one good flying from it to the player; the good is credited when it lands.</summary>
    public void AddResourceAnim(Vector3 target, int addNum, AssetType resourceType)
    {
        int a = Rng.Range(-2, 2);
        int b = Rng.Range(2, 4);
        if (addNumTemplate != null && assetAnimParent != null && canvas != null)
        {
            Vector2 at = Utils.WoldToUiPos(canvas, target + new Vector3(a, b, 0f));
            Transform label = ObjectPool.Instance.Spawn(AddNumPool, addNumTemplate, assetAnimParent.Transform);
            label.LocalPosition = new Vector3(at.X, at.Y, 0f);
            label.LocalScale = Vector3.One;
            if (label.SceneObject.GetComponent<Animator>() is { } animator) animator.Enabled = true;
        }
        GameManager? gm = GameManager.Instance;
        if (gm == null) return;
        // A harvest sends one good at a time; those landings share one callback per kind, so a stroke builds none.
        int kind = (int)resourceType;
        Action landed = addNum == 1 && kind >= 0 && kind < LandedOne.Length ? LandedOne[kind] : Landed(resourceType, addNum);
        gm.CreateResourceToMoveToPlayer(target, resourceType, landed);
    }

    private static Action Landed(AssetType type, int addNum) => () => ResourceLanded(type, addNum);

    private static readonly Action[] LandedOne =
    {
        static () => ResourceLanded(AssetType.Money, 1),
        static () => ResourceLanded(AssetType.Wood, 1),
        static () => ResourceLanded(AssetType.Ore, 1),
        static () => ResourceLanded(AssetType.Corn, 1),
        static () => ResourceLanded(AssetType.Fruit, 1),
    };

    private static void ResourceLanded(AssetType type, int addNum)
    {
        switch (type)
        {
            case AssetType.Money: LocalData.HandleMoney(addNum, MoneyReason.Harvest); break;
            case AssetType.Wood: LocalData.HandleWood(addNum); break;
            case AssetType.Ore: LocalData.HandleOre(addNum); break;
            case AssetType.Corn: LocalData.HandleCorn(addNum); break;
            case AssetType.Fruit: LocalData.HandleFruit(addNum); break;
            default: return;
        }
        Mission.CountAsset(type, addNum);
    }

    /// <summary>The island icon flies to its counter once the clearing banner has had its moment; the counter changes on arrival.</summary>
    public void AddIslandAnim()
    {
        if (assetTemplate == null || assetAnimParent == null)
        {
            SetIslandText();
            return;
        }
        Transform flying = ObjectPool.Instance.UiSpawn(AssetIconPool, assetTemplate, Vector3.Zero, assetAnimParent.Transform);
        flying.LocalScale = Vector3.One;
        if (flying.SceneObject.GetComponent<Image>() is { } image) image.Sprite = AssetIcon(5);
        Flight(flying).Fly(Vector3.Zero, 0f, 3f, islandIconPos?.Transform, 0.75f, _islandLanded ??= IslandLanded, 5, 0);
    }

    private void IslandLanded(IconFlight flight)
    {
        SetIslandText();
        ObjectPool.Instance.UnSpawn(flight.SceneObject);
        AudioManager.Instance?.PlayMoneySound();
    }

    private Sprite? AssetIcon(int index) => index < assetIcons.Count ? assetIcons[index] : null;

    // ---- panels ----

    public void OpenWeaponDetail() => OpenList(weaponDetail, ref weaponAnim);

    public void CloseWeaponDetail() => CloseList(weaponAnim);

    public void OpenPetDetail() => OpenList(petDetail, ref petAnim);

    public void ClosePetDetail() => CloseList(petAnim);

    public void OpenMissionDetail() => OpenList(missionDetail, ref missionDetailAnim);

    public void CloseMissionDetail() => CloseList(missionDetailAnim);

    public void OpenSettingsPage() => Open(settingDetail, ref settingAnim, DetailBuilder);

    public void CloseSettingsPage() => CloseDetailAnim(settingAnim);

    public void OpenTargetDetail() => Open(targetDetail, ref targetDetailAnim, DetailBuilder);

    public void CloseTargetDetail() => CloseDetailAnim(targetDetailAnim);

    public void OpenSignIn() => Open(signIn, ref signInAnim, DetailBuilder);

    public void CloseSignIn() => CloseDetailAnim(signInAnim);

    public void OpenSellDetail() => Open(sellDetail, ref sellDetailAnim, RewardDetailBuilder);

    public void CloseSellDetail() => CloseDetailAnim(sellDetailAnim);

    /// <summary>Builds the panel's sequence on its first opening, then plays it forward.</summary>
    private bool Open(SceneObject? panel, ref Sequence? sequence, Action<MenuManager, SceneObject, Sequence> builder)
    {
        if (!Prepare(panel, ref sequence, builder)) return false;
        ShowDetailAnim(sequence!);
        return true;
    }

    private bool Prepare(SceneObject? panel, ref Sequence? sequence, Action<MenuManager, SceneObject, Sequence> builder)
    {
        if (panel == null) return false;
        if (sequence == null)
        {
            sequence = Tween.Sequence();
            builder(this, panel, sequence);
        }
        return true;
    }

    /// <summary>Every panel's sequence, built at the start so that no first opening builds one mid-play (they take their start values on the first play).</summary>
    private void PreparePanels()
    {
        Prepare(weaponDetail, ref weaponAnim, ListBuilder);
        Prepare(petDetail, ref petAnim, ListBuilder);
        Prepare(missionDetail, ref missionDetailAnim, ListBuilder);
        Prepare(settingDetail, ref settingAnim, DetailBuilder);
        Prepare(targetDetail, ref targetDetailAnim, DetailBuilder);
        Prepare(signIn, ref signInAnim, DetailBuilder);
        Prepare(sellDetail, ref sellDetailAnim, RewardDetailBuilder);
    }

    private void OpenList(SceneObject? panel, ref Sequence? sequence)
    {
        if (Open(panel, ref sequence, ListBuilder)) cameraFollow?.CameraEnterCloseUp();
    }

    private void CloseList(Sequence? sequence)
    {
        CloseDetailAnim(sequence);
        cameraFollow?.CameraExitCloseUp();
    }

    public void ShowDetailAnim(Sequence sequence)
    {
        AudioManager.Instance?.GetCheckSound();
        sequence.PlayForward();
    }

    /// <summary>Plays the panel's sequence back from where it stands; a panel that was never opened only clicks.</summary>
    public void CloseDetailAnim(Sequence? sequence)
    {
        AudioManager.Instance?.GetCheckSound();
        sequence?.PlayBackwards();
    }

    /// <summary>A list panel slides its "Content" up from below the screen and lets its list scroll once it is up.</summary>
    public void OpenListAnim(SceneObject target, Sequence sequence, float delay = 0f, Action? callback = null)
    {
        RectTransform content = PanelPart(target, "Content");
        ScrollView? scroll = target.Transform.Find("Content/ScrollView")?.SceneObject.GetComponent<ScrollView>();
        sequence.Insert(delay, content.TweenAnchorPosY(content.Size.Y * 0.5f, 0.3f));
        PreparePanelSequence(target, sequence,
            () =>
            {
                if (scroll != null) scroll.Enabled = true;
            },
            () =>
            {
                if (scroll != null) scroll.Enabled = false;
                callback?.Invoke();
            });
    }

    /// <summary>A detail panel dims the screen behind it and pops its "Content" up from nothing.</summary>
    public void OpenDetailAnim(SceneObject target, Sequence sequence, float delay = 0f, Action? completeCallback = null, Action? rewindCallback = null)
    {
        InsertPopTweens(target, sequence, delay);
        PreparePanelSequence(target, sequence, completeCallback, rewindCallback);
    }

    /// <summary>
    /// As a detail panel, but its close and no-thanks controls fade in only 1.5 s after it has opened and
    /// become usable when their fade ends, so the reward is seen before it can be waved away.
    /// </summary>
    public void OpenRewardDetailAnim(SceneObject target, Sequence sequence, float delay = 0f)
    {
        InsertPopTweens(target, sequence, delay);
        Image? close = target.Transform.Find("Content/Close")?.SceneObject.GetComponent<Image>();
        Text? noThanks = target.Transform.Find("Content/NoThanks")?.SceneObject.GetComponent<Text>();
        Button? closeBtn = close?.GetComponent<Button>();
        Button? noThanksBtn = noThanks?.GetComponent<Button>();
        PreparePanelSequence(target, sequence,
            () =>
            {
                Sequence late = Tween.Sequence().SetId(NotAdId).SetDelay(1.5f).SetUpdate(true);
                if (close != null) late.Insert(0f, close.TweenFade(1f, 0.4f));
                if (noThanks != null) late.Insert(0f, noThanks.TweenFade(1f, 0.4f));
                late.OnComplete(() =>
                {
                    if (closeBtn != null) closeBtn.Interactable = true;
                    if (noThanksBtn != null) noThanksBtn.Interactable = true;
                });
            },
            () =>
            {
                Tween.KillId(NotAdId);
                if (noThanks != null) noThanks.Color = Transparent;
                if (noThanksBtn != null) noThanksBtn.Interactable = false;
                if (close != null) close.Color = Transparent;
                if (closeBtn != null) closeBtn.Interactable = false;
            });
    }

    private static void InsertPopTweens(SceneObject target, Sequence sequence, float delay)
    {
        Image? bg = target.Transform.Find("Bg")?.SceneObject.GetComponent<Image>();
        if (bg != null) sequence.Insert(delay, bg.TweenFade(0.5f, 0.4f));
        sequence.Insert(delay, PanelPart(target, "Content").TweenScale(1f, 0.4f).SetEase(Ease.OutBack));
    }

    /// <summary>
    /// The settings every panel sequence shares: a short wait, kept for replaying both ways, paused until
    /// shown, on real time; the panel's canvas is on from the moment it plays until it has closed again.
    /// </summary>
    private static void PreparePanelSequence(SceneObject target, Sequence sequence, Action? complete, Action? rewind)
    {
        Canvas? canvas = target.GetComponent<Canvas>();
        sequence.SetDelay(0.1f).SetAutoKill(false).Pause().SetUpdate(true);
        sequence.OnPlay(() =>
        {
            if (canvas != null) canvas.Enabled = true;
        });
        sequence.OnComplete(complete);
        sequence.OnRewind(() =>
        {
            if (canvas != null) canvas.Enabled = false;
            rewind?.Invoke();
        });
    }

    private static RectTransform PanelPart(SceneObject target, string path) =>
        target.Transform.Find(path) as RectTransform
        ?? throw new InvalidOperationException($"the panel '{target.Name}' has no \"{path}\" rectangle");
}
