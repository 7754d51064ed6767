using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;

namespace HarvestIsles.World;

/// <summary>
/// The hub of the game scene: loads the stored progress at creation, builds the current combat level at
/// start, owns the shared templates and the creators of node models and effects, keeps the registry of
/// building-unlock observers, and gives or takes the joystick.
/// </summary>
[StartOrder(-100)]
public partial class GameManager : Singleton<GameManager>
{
    /// <summary>Layer of the reward boxes' tap targets.</summary>
    public const int TapLayerMask = 1 << 8;

    public const float TapRayLength = 500f;

    // Harvest effects, by node colour.
    public SceneObject? treeGreenEffect, treeBlueEffect, treeOrangeEffect, treePurpleEffect;
    public SceneObject? oreBlackEffect, orePurpleEffect, oreRedEffect, cornEffect, fruitEffect;

    // Effects of buildings handing out money or goods.
    public SceneObject? getCoinEffect, getWoodEffect, getOreEffect, getCornEffect, getFruitEffect;

    // Node models, one per level; entry 0 is the depleted look.
    public List<SceneObject> treeGreenModels = new(), treeBlueModels = new(), treeOrangeModels = new(), treePurpleModels = new();
    public List<SceneObject> oreBlackModels = new(), orePurpleModels = new(), oreRedModels = new(), cornModels = new(), fruitModels = new();

    /// <summary>Parent of pooled effects and flying goods, and where node models wait between uses.</summary>
    public Transform? resourceParent;

    /// <summary>One icon per asset type, indexed by its value.</summary>
    public List<Sprite> assetIcons = new();

    // Small flying goods.
    public SceneObject? woodResourceModel, oreResourceModel, cornResourceModel, fruitResourceModel;

    // Banners: island cleared, new tool found.
    public Animator? islandClearAnim, newUnlockAnim;

    // Equipment icons by equipment level.
    public List<Sprite> axIcons = new(), pickIcons = new(), shovelIcons = new(), sickleIcons = new(), swordIcons = new(), bowIcons = new();
    public List<Sprite> bagIcons = new(), moneyIcons = new(), shoeIcons = new();

    public SceneObject? bowArrow;
    public List<Sprite> petIcons = new();
    public SceneObject? boxRewardModel;
    public SceneObject? smokeEffect, upgradeEffect, hurtEffect, unlockBuildEffect;
    public SceneObject? enemyModel;

    /// <summary>The guards of the combat islands by <see cref="EnemyKind"/>; each kind has a pool of its own.</summary>
    public List<SceneObject> guardModels = new();

    public PlayerManager? player;

    /// <summary>The pet house, and the companion that follows the player (hidden until a pet is chosen).</summary>
    public Buildings.Pet? petManager;
    public PetController? pet;

    /// <summary>The merchant boat at the home island.</summary>
    public Buildings.SellShip? sellShip;

    /// <summary>Parent under which combat level instances are placed.</summary>
    public Transform? combatPos;

    /// <summary>Combat level templates in level order.</summary>
    public CombatLevelTemplates combatModels = new();

    public Transform? defaultIslandPos;
    public Transform? defaultCombatPos;
    public SceneObject? playerDrag;

    /// <summary>The button home from a combat island; its children "AdBtn" and "AdBtn/AdLoad" are driven here.</summary>
    public Transform? backBtn;

    public SceneObject? levelProgress;
    public Transform? healthCanvas;

    public Transform? curCombatLevel;
    public Transform? curBranchLevel;
    public bool isSwitchScene;
    public bool isClearLevel;
    public bool isEnterCombatScene;
    public int newBranchLevel;
    public bool playerIsDie;

    public List<IBuildingUnlockObserver> buildingUnlockObservers = new();

    /// <summary>Developer start (command line): play this main level instead of the stored one; 0 keeps the stored level.</summary>
    public int startLevel;

    /// <summary>Developer start (command line): begin on the combat island instead of at home.</summary>
    public bool startInCombat;

    private readonly List<Resource> _levelNodes = new();
    private readonly List<GuardPost> _posts = new();
    private readonly List<EnemyController> _guards = new();
    private readonly List<PirateController> _levelShips = new();

    private readonly Dictionary<List<SceneObject>, string[]> _poolNames = new(ReferenceEqualityComparer.Instance);

    public Transform? ResourceParent => resourceParent;

    public List<Sprite> AssetIcons => assetIcons;

    public List<Sprite> AxIcons => axIcons;

    public List<Sprite> PickIcons => pickIcons;

    public List<Sprite> ShovelIcons => shovelIcons;

    public List<Sprite> SickleIcons => sickleIcons;

    public List<Sprite> SwordIcons => swordIcons;

    public List<Sprite> BowIcons => bowIcons;

    public List<Sprite> BagIcons => bagIcons;

    public List<Sprite> MoneyIcons => moneyIcons;

    public List<Sprite> ShoeIcons => shoeIcons;

    public List<Sprite> PetIcons => petIcons;

    public bool IsEnterCombatScene => isEnterCombatScene;

    public PlayerManager? Player => player;

    public PetController? Pet => pet;

    public SceneObject? PlayerDrag => playerDrag;

    public SceneObject? BowArrow => bowArrow;

    public SceneObject? BoxRewardModel => boxRewardModel;

    public Transform? HealthCanvas => healthCanvas;

    public bool IsSwitchScene { get => isSwitchScene; set => isSwitchScene = value; }

    public bool IsClearLevel { get => isClearLevel; set => isClearLevel = value; }

    public bool PlayerIsDie { get => playerIsDie; set => playerIsDie = value; }

    // ---- start-up ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        // The only load of the stored counters; every other component reads them at its start or later.
        LocalData.GameInit();
        // Not stored: a developer start looks at a level without changing the save until it is cleared.
        if (startLevel > 0) LocalData.level = startLevel;
    }

    protected override void OnStart()
    {
        // Compiled on a worker now rather than on the main thread the first time play needs it.
        Platform.Hosting.FirstUse.WarmAhead(WarmGameCode);
        foreach (string call in LaterCalls) PrepareCall(call);
        PrewarmPools();
        CreateLevelModel();
        SetAdBtnVisible();
        RefreshAdBtn(AdRewardIsLoaded);
        if (AdsManager.Instance is { } ads)
        {
            // Never removed: the game manager lives as long as the scene.
            ads.OnRewardAdFinish += RewardAdFinish;
            ads.OnRefreshAdBtn += RefreshAdBtn;
        }
        if (startInCombat) PlayerEnterCombat();
    }

    // The scene is going (a quit, a scene change): counts not yet written are written now.
    protected override void OnDestroy()
    {
        PendingRecords.FlushAll();
        base.OnDestroy();
    }

    // ---- per frame: developer keys and the tap on reward boxes ----

    protected override void OnUpdate()
    {
        PendingRecords.Tick();
        InputState? input = GameHost.Current?.Input;
        if (input == null) return;
        if (input.GetKeyDown(Key.F5)) GameTime.TimeScale = 3f;
        if (input.GetKeyDown(Key.F6)) GameTime.TimeScale = 1f;
        if (input.GetKeyDown(Key.F12))
        {
            CreditAsset(AssetType.Money, 100, MoneyReason.DevKey);
            CreditAsset(AssetType.Wood, 100);
            CreditAsset(AssetType.Ore, 100);
            CreditAsset(AssetType.Corn, 100);
            CreditAsset(AssetType.Fruit, 100);
        }
        if (input.PointerPressed) TapRewardBox(input.PointerPosition);
    }

    /// <summary>Casts the tap ray against layer 8 only, so a box behind a building is still reached.</summary>
    private static void TapRewardBox(Vector2 screenPoint)
    {
        Camera? cam = Camera.Main;
        if (cam == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(screenPoint), TapRayLength, TapLayerMask, out RaycastHit hit)) return;
        try
        {
            Transform parent = hit.Collider.Transform.Parent ?? throw new InvalidOperationException($"the tapped '{hit.Collider.SceneObject.Name}' has no parent");
            BoxController box = parent.SceneObject.GetComponent<BoxController>() ?? throw new InvalidOperationException($"the tapped '{parent.SceneObject.Name}' is not a reward box");
            box.OnReceive();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Credits through the HUD's reward flight (HUD position (0, 0)); without a HUD the amount is credited at once.</summary>
    public static void CreditAsset(AssetType type, int amount, MoneyReason reason = MoneyReason.Other)
    {
        if (MenuManager.Instance is { } menu)
        {
            menu.AddAssetAnim(Vector2.Zero, type, amount, reason: reason);
            return;
        }
        switch (type)
        {
            case AssetType.Money: LocalData.HandleMoney(amount, reason); break;
            case AssetType.Wood: LocalData.HandleWood(amount); break;
            case AssetType.Ore: LocalData.HandleOre(amount); break;
            case AssetType.Corn: LocalData.HandleCorn(amount); break;
            case AssetType.Fruit: LocalData.HandleFruit(amount); break;
        }
    }

    /// <summary>
    /// Pays a reward through <see cref="CreditAsset"/>: money whole, goods only as far as the bag has room (a
    /// good with no room at all pays nothing and flies nothing). Returns what was paid.
    /// </summary>
    public static int CreditReward(AssetType type, int amount, MoneyReason reason = MoneyReason.Other)
    {
        int fits = LocalData.Fits(type, amount);
        if (fits <= 0 && type != AssetType.Money) return 0;
        CreditAsset(type, fits, reason);
        return fits;
    }

    // ---- building-unlock observers ----

    public void AddTimeSystemObserver(IBuildingUnlockObserver target) => buildingUnlockObservers.Add(target);

    public void RemoveTimeSystemObserver(IBuildingUnlockObserver target) => buildingUnlockObservers.Remove(target);

    public void CheckBuildIsUnlock()
    {
        for (int i = 0; i < buildingUnlockObservers.Count; i++) buildingUnlockObservers[i].NotifyPlayerLevel();
    }

    // ---- the joystick ----

    /// <summary>Ends a joystick gesture in progress and hides the joystick (a panel or dialogue takes the screen).</summary>
    public void StopPlayerTouch()
    {
        if (playerDrag == null) return;
        (player?.Touch ?? playerDrag.GetComponentInChildren<DragController>(includeInactive: true))?.Stop();
        playerDrag.SetActive(false);
    }

    public void StartPlayerTouch() => playerDrag?.SetActive(true);

    // ---- the rewarded-return button ----

    // Without an ad service in the scene there are no advertisements, as with them switched off.
    private static bool AdIsNotAd => AdsManager.Instance?.isNotAd ?? true;

    private static bool AdRewardIsLoaded => AdsManager.Instance?.rewardIsLoaded ?? false;

    private Transform? AdBtn => backBtn?.Find("AdBtn");

    private void SetAdBtnVisible()
    {
        AdBtn?.SceneObject.SetActive(LocalData.backCount > 2 && (!AdIsNotAd || AdRewardIsLoaded));
    }

    public void RefreshAdBtn(bool isLoaded)
    {
        bool usable = isLoaded || AdIsNotAd;
        SetAdBtnVisible();
        Transform? adBtn = AdBtn;
        if (adBtn == null) return;
        if (adBtn.SceneObject.GetComponent<Button>() is { } button) button.Interactable = usable;
        adBtn.Find("AdLoad")?.SceneObject.SetActive(!usable);
    }

    // ---- levels ----

    /// <summary>Builds the current main combat level; levels past the last template cycle through all but the last 7.</summary>
    public void CreateLevelModel()
    {
        if (curCombatLevel != null) DestroyLevel(curCombatLevel);
        curCombatLevel = null;
        int count = combatModels.Count;
        if (count == 0)
        {
            Log.Error("There are no combat level templates; no level is built.");
            return;
        }
        int index = LevelTemplateIndex(LocalData.level, count);
        SceneObject level = SceneObject.Instantiate(combatModels[index].SceneObject, combatPos);
        level.Transform.LocalPosition = Vector3.Zero;
        curCombatLevel = level.Transform;
        PlaceGuards(level.Transform);
    }

    /// <summary>Destroys a level instance after its node models and its guards are back in the pool.</summary>
    private void DestroyLevel(Transform level)
    {
        level.SceneObject.GetComponentsInChildren(_levelNodes, includeInactive: true);
        for (int i = 0; i < _levelNodes.Count; i++) _levelNodes[i].ReleaseModel();
        _levelNodes.Clear();
        level.SceneObject.GetComponentsInChildren(_guards, includeInactive: true);
        for (int i = 0; i < _guards.Count; i++) ObjectPool.Instance.UnSpawn(_guards[i].SceneObject, resourceParent);
        _guards.Clear();
        level.SceneObject.GetComponentsInChildren(_levelShips, includeInactive: true);
        for (int i = 0; i < _levelShips.Count; i++) _levelShips[i].ReleaseCrew();
        _levelShips.Clear();
        SceneObject.Destroy(level.SceneObject);
    }

    /// <summary>A guard from its kind's pool at each post of the level, at full health.</summary>
    private void PlaceGuards(Transform level)
    {
        level.SceneObject.GetComponentsInChildren(_posts, includeInactive: true);
        for (int i = 0; i < _posts.Count; i++)
        {
            GuardPost post = _posts[i];
            int kind = (int)post.kind;
            if (kind >= guardModels.Count) continue;
            Transform guard = ObjectPool.Instance.Spawn(GuardPoolNames[kind], guardModels[kind], post.Transform);
            guard.Position = post.Transform.Position;
            guard.Rotation = post.Transform.Rotation;
            guard.LocalScale = Vector3.One;
            if (guard.SceneObject.GetComponent<EnemyController>() is { } enemy) enemy.Recover(post.SceneObject);
        }
        _posts.Clear();
    }

    private static readonly string[] GuardPoolNames = { nameof(EnemyKind.Swordsman), nameof(EnemyKind.Archer) };

    /// <summary>The template index of main level <paramref name="level"/> (from 1) among <paramref name="count"/> templates.</summary>
    public static int LevelTemplateIndex(int level, int count)
    {
        int index = level - 1;
        if (index >= count) index = (level - 1) % (count - 7);
        return Math.Min(index, count - 1);
    }

    /// <summary>Where the HUD banners stand: their celebrations burst from there.</summary>
    private static readonly Vector2 BannerPoint = new(0f, 300f);

    /// <summary>The last node of a level was depleted: a main level raises the level and island count; a branch only celebrates.</summary>
    public void IslandClearDone(bool isBranch)
    {
        AudioManager.Instance?.GetClearDoneSound();
        islandClearAnim?.SetTrigger("Play");
        Celebration.Instance?.Burst(BannerPoint, 36);
        if (isBranch) return;
        isClearLevel = true;
        Economy.EconomyRecorder.Active?.IslandCleared(LocalData.level);
        LocalData.HandleLevel();
        LocalData.HandleIsland(1);
        CallLater(nameof(PrepareNextTemplate), 1f);
        MenuManager.Instance?.AddIslandAnim();
        TargetManager.Instance?.UpgradeResourceTarget(TargetType.Level, 1);
        petManager?.CheckPetIsUnlock();
        Npc.Instance?.SetDialogue(DialogueType.ClearLevel);
        CheckBuildIsUnlock();
    }

    // ---- between the islands: the ferries, the clouds and the HUD join in with their own parts ----

    public void BackCombatDefaultPos() => PlacePlayer(defaultCombatPos?.Position ?? Vector3.Zero);

    public void BackMainDefaultPos() => PlacePlayer(Vector3.Zero);

    public void BackPierPos() => PlacePlayer(defaultIslandPos?.Position ?? Vector3.Zero);

    private void PlacePlayer(Vector3 point)
    {
        if (player == null) return;
        player.Transform.Position = point;
        if (player.GetComponent<NavAgent>() is { } agent)
        {
            agent.Enabled = true;
            // Drops any path the agent had on the island it left.
            agent.Warp(point);
        }
        // Off the ship: the body is the character's again.
        player.ResetModel();
        PlacePet(point);
    }

    /// <summary>The companion lands where the player does (hidden or not, so a pet chosen later appears beside the player).</summary>
    private void PlacePet(Vector3 point)
    {
        try
        {
            if (pet == null) throw new InvalidOperationException("no companion in the scene");
            pet.Transform.Position = point;
            // A pet not chosen yet is placed all the same, hidden; that is no news for the log at every arrival.
            pet.SwitchDone();
        }
        catch (Exception e)
        {
            Log.Info("未解锁宠物: " + e.Message);
        }
    }

    /// <summary>Home again: a branch level goes, the main level and its progress come back, and a cleared level is replaced.</summary>
    public void ExitCombatInitStatus()
    {
        isEnterCombatScene = false;
        isSwitchScene = false;
        if (curBranchLevel != null)
        {
            DestroyLevel(curBranchLevel);
            curBranchLevel = null;
        }
        curCombatLevel?.SceneObject.SetActive(true);
        if (levelProgress is { ActiveSelf: false }) levelProgress.SetActive(true);
        CheckClearLevel();
    }

    public void PlayerEnterCombat()
    {
        isEnterCombatScene = true;
        isSwitchScene = false;
        BackCombatDefaultPos();
        // A revival lands here too, and a sail back to a cleared island; the report keeps the first arrival on each new one.
        if (curBranchLevel == null) Economy.EconomyRecorder.Active?.IslandReached(LocalData.level);
    }

    public void PlayerEnterMain()
    {
        ExitCombatInitStatus();
        BackMainDefaultPos();
    }

    public void PlayerEnterPier()
    {
        ExitCombatInitStatus();
        BackPierPos();
    }

    /// <summary>On every arrival home: the cleared level gives way to the next one.</summary>
    public void CheckClearLevel()
    {
        if (!isClearLevel) return;
        isClearLevel = false;
        CreateLevelModel();
        if (MenuManager.Instance is { } menu)
        {
            menu.SetLevelProgress(0f);
            menu.SetLevelText();
        }
        MapManager.Instance?.RefreshMapBtn();
        if (LocalData.firstGame >= 3 && AdsManager.Instance is { } ads && ads.CheckInterstitialAd() && ads.InterstitialAdIsLoad()) ads.ShowInterstitialAd();
        // The guide's first steps home: the docks after the first island, the shop after the second.
        if (LocalData.firstGame == 1)
        {
            Npc.Instance?.SetDialogue(DialogueType.Conversion);
            LocalData.SetGameGuide(2);
        }
        else if (LocalData.firstGame == 2)
        {
            Npc.Instance?.SetDialogue(DialogueType.Shop);
            LocalData.SetGameGuide(3);
        }
    }

    /// <summary>The back button on a combat island.</summary>
    public void Back()
    {
        if (isSwitchScene) return;
        isSwitchScene = true;
        BackMainAnim();
        LocalData.HandleBackCount(LocalData.backCount + 1);
        if (LocalData.backCount > 2 && !AdIsNotAd) AdBtn?.SceneObject.SetActive(true);
    }

    public void BackMainAd() => AdsManager.Instance?.ShowRewardedAd(ShowAdType.BackMain);

    /// <summary>A rewarded return paid out: home at once, and the count of plain returns starts again.</summary>
    public void RewardAdFinish(ShowAdType adType)
    {
        if (adType != ShowAdType.BackMain) return;
        AdBtn?.SceneObject.SetActive(false);
        LocalData.HandleBackCount(0);
        BackMainAnim();
    }

    public void BackMainAnim()
    {
        AudioManager.Instance?.GetCheckSound();
        if (player?.GetComponent<NavAgent>() is { } agent) agent.Enabled = false;
        CreateSmokeEffect();
        if (isEnterCombatScene)
        {
            MenuManager.Instance?.SwitchScene(0f);
            CallLater(nameof(PlayerEnterMain), 1f);
            CallLater(nameof(CreateSmokeEffect), 1.6f);
        }
        else
        {
            CallLater(nameof(PlayerEnterMain), 0.3f);
            CallLater(nameof(CreateSmokeEffect), 0.3f);
        }
    }

    /// <summary>The banner for a tool found on an island, with the tool's first icon.</summary>
    public void NewUnlockTool(EquipmentType equipType)
    {
        if (newUnlockAnim == null) return;
        newUnlockAnim.SetTrigger("Play");
        Celebration.Instance?.Burst(BannerPoint, 24);
        List<Sprite>? icons = equipType switch
        {
            EquipmentType.Ax => axIcons,
            EquipmentType.Pick => pickIcons,
            EquipmentType.Shovel => shovelIcons,
            EquipmentType.Sickle => sickleIcons,
            EquipmentType.Sword => swordIcons,
            EquipmentType.Bow => bowIcons,
            _ => null,
        };
        if (icons is not { Count: > 0 }) return;
        if (newUnlockAnim.Transform.Find("Icon")?.SceneObject.GetComponent<Image>() is { } icon) icon.Sprite = icons[0];
    }

    // ---- branch levels: replaying a cleared level from the island map ----

    /// <summary>Sails to the cleared level <paramref name="targetLevel"/> (0-based) behind the clouds.</summary>
    public void GotoNewBranchLevel(int targetLevel)
    {
        newBranchLevel = targetLevel;
        CreateSmokeEffect();
        MenuManager.Instance?.SwitchScene(0f);
        if (player?.GetComponent<NavAgent>() is { } agent) agent.Enabled = false;
        CallLater(nameof(PrepareBranchTemplate), 0.5f);
        CallLater(nameof(CreateBranchLevel), 1f);
        CallLater(nameof(PlayerEnterCombat), 1f);
        CallLater(nameof(CreateSmokeEffect), 1.6f);
    }

    private int BranchTemplateIndex(int count) => Math.Min(newBranchLevel >= count ? newBranchLevel % count : newBranchLevel, count - 1);

    // A level's template is built the first time it is needed, which costs a frame 5-20 ms: built here, half way
    // through the clouds (or while the clearing banner plays), so the frame that places the level does not pay it too.
    public void PrepareBranchTemplate()
    {
        if (combatModels.Count > 0) _ = combatModels[BranchTemplateIndex(combatModels.Count)];
    }

    public void PrepareNextTemplate()
    {
        if (combatModels.Count > 0) _ = combatModels[LevelTemplateIndex(LocalData.level, combatModels.Count)];
    }

    /// <summary>The replayed level takes the main level's place, which waits inactive; a branch gives no progress.</summary>
    public void CreateBranchLevel()
    {
        curCombatLevel?.SceneObject.SetActive(false);
        if (curBranchLevel != null) DestroyLevel(curBranchLevel);
        curBranchLevel = null;
        int count = combatModels.Count;
        if (count == 0) return;
        SceneObject level = SceneObject.Instantiate(combatModels[BranchTemplateIndex(count)].SceneObject, combatPos);
        level.Transform.LocalPosition = Vector3.Zero;
        curBranchLevel = level.Transform;
        PlaceGuards(level.Transform);
        if (level.GetComponent<CombatController>() is { } controller) controller.IsBranch = true;
        levelProgress?.SetActive(false);
    }

    // ---- node models ----

    /// <summary>The model of <paramref name="node"/>'s current level, from its pool, as the node's child.</summary>
    public void CreateNodeModel(Resource node)
    {
        if (NodeModels(node) is not ({ } list, { } prefix, float scale)) return;
        int level = node.curLevel;
        Transform parent = node.Transform;
        if (level < 0 || level >= list.Count) return;
        Transform model = ObjectPool.Instance.Spawn(PoolName(list, prefix, level), list[level], parent);
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
        model.LocalScale = new Vector3(scale);
        model.SceneObject.Name = "Model";
        Collider? coll = model.SceneObject.GetComponent<Collider>() ?? model.SceneObject.GetComponentInChildren<Collider>(includeInactive: true);
        if (coll == null) Log.Error($"The node model '{list[level].Name}' has no collider; the player cannot find it.");
        else coll.Enabled = true;
    }

    /// <summary>The models of a node's kind, one per level, with their pools' prefix and the scale they show at.</summary>
    private (List<SceneObject>? List, string? Prefix, float Scale) NodeModels(Resource node) => node.resourceType switch
    {
        ResourceType.Tree => node.treeType switch
        {
            TreeType.Purple => (treePurpleModels, "TreePurpleModel_", BaseUtils.TreeScale),
            TreeType.Orange => (treeOrangeModels, "TreeOrangeModel_", BaseUtils.TreeScale),
            TreeType.Blue => (treeBlueModels, "TreeBlueModel_", BaseUtils.TreeScale),
            _ => (treeGreenModels, "TreeGreenModel_", BaseUtils.TreeScale),
        },
        ResourceType.Ore => node.oreType switch
        {
            OreType.Red => (oreRedModels, "OreRedModel_", BaseUtils.OreScale),
            OreType.Purple => (orePurpleModels, "OrePurpleModel_", BaseUtils.OreScale),
            _ => (oreBlackModels, "OreBlackModels_", BaseUtils.OreScale),
        },
        ResourceType.Corn => (cornModels, "CornModels_", BaseUtils.CornScale),
        ResourceType.Fruit => (fruitModels, "FruitModels_", BaseUtils.FruitScale),
        _ => (null, null, 0f),
    };

    // Nodes standing now that may show each node model (by pool): each pool holds that many models.
    private readonly Dictionary<string, int> _nodesShowing = new();

    /// <summary>
    /// A node came (+1) or went (-1). Every pool of a level the node may show holds a model for each node that may
    /// show it, made now, while a level or the island is being built, so no harvest in play makes a model.
    /// </summary>
    public void CountNode(Resource node, int change)
    {
        if (NodeModels(node) is not ({ } list, { } prefix, _)) return;
        int top = Math.Min(node.resourceLevel, list.Count - 1);
        for (int level = 0; level <= top; level++)
        {
            string pool = PoolName(list, prefix, level);
            ref int showing = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_nodesShowing, pool, out _);
            showing = Math.Max(0, showing + change);
            if (change > 0) ObjectPool.Instance.Prewarm(pool, list[level], resourceParent, showing);
        }
    }

    /// <summary>Pool names are the prefix and the level in decimal; made once per list so harvesting builds no strings.</summary>
    private string PoolName(List<SceneObject> list, string prefix, int level)
    {
        if (!_poolNames.TryGetValue(list, out string[]? names) || names.Length != list.Count)
        {
            names = new string[list.Count];
            for (int i = 0; i < names.Length; i++) names[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _poolNames[list] = names;
        }
        return names[level];
    }

    // What the crossings call a moment later, looked up at the start instead of at the first crossing.
    private static readonly string[] LaterCalls =
    {
        nameof(PrepareNextTemplate), nameof(PlayerEnterMain), nameof(CreateSmokeEffect), nameof(PrepareBranchTemplate),
        nameof(CreateBranchLevel), nameof(PlayerEnterCombat),
    };

    // Generic code over the game's own types that ahead-of-time compiling leaves to the first use.
    private static void WarmGameCode()
    {
        var colors = new List<Content.PetColor> { default };
        GC.KeepAlive(colors[0]);
    }

    // ---- effects ----

    // As many of each pooled effect and good as play has at once (a harvest hit every half second, a dock
    // step sending one good per row every 0.05 s for a 1 s flight), made at load so play never grows a pool.
    // A stroke works every node in reach at once, each with its own burst: two trees or rocks side by side over
    // three strokes, three corn or fruit nodes of a bed over three strokes. Arrows: the player's and every
    // archer's in the air or on the string at once.
    private const int HitEffects = 6, BedHitEffects = 9, OtherEffects = 2, Goods = 24, Arrows = 12;

    private void PrewarmPools()
    {
        ObjectPool pools = ObjectPool.Instance;
        Transform? under = resourceParent;
        (string, SceneObject?)[] hits =
        {
            ("TreeBlueEffect", treeBlueEffect), ("TreeOrangeEffect", treeOrangeEffect), ("TreePurpleEffect", treePurpleEffect),
            ("TreeGreenEffect", treeGreenEffect), ("OreRedEffect", oreRedEffect), ("OrePurpleEffect", orePurpleEffect),
            ("OreBlackEffect", oreBlackEffect), ("HurtEffect", hurtEffect),
        };
        foreach ((string name, SceneObject? model) in hits) pools.Prewarm(name, model, under, HitEffects);
        pools.Prewarm("CornEffect", cornEffect, under, BedHitEffects);
        pools.Prewarm("FruitEffect", fruitEffect, under, BedHitEffects);
        (string, SceneObject?)[] others =
        {
            ("GetCoin", getCoinEffect), ("GetWoodEffect", getWoodEffect), ("GetOreEffect", getOreEffect), ("GetCornEffect", getCornEffect),
            ("GetFruitEffect", getFruitEffect), ("SmokeEffect", smokeEffect), ("UpgradeEffect", upgradeEffect), ("UnlockBuildEffect", unlockBuildEffect),
        };
        foreach ((string name, SceneObject? model) in others) pools.Prewarm(name, model, under, OtherEffects);
        pools.Prewarm(Actors.BowArrow.PoolName, bowArrow, under, Arrows);
        PrewarmGoods(WoodResourcePool, woodResourceModel, Goods);
        PrewarmGoods(OreResourcePool, oreResourceModel, Goods);
        PrewarmGoods(CornResourcePool, cornResourceModel, Goods);
        PrewarmGoods(FruitResourcePool, fruitResourceModel, Goods);
    }

    /// <summary>A pooled effect under <see cref="resourceParent"/> at <paramref name="position"/>; it frees itself when its particles stop.</summary>
    private Transform? SpawnEffect(string name, SceneObject? template, Vector3 position, bool play = true)
    {
        if (template == null || resourceParent == null) return null;
        ParticleEffect fx = ObjectPool.Instance.SpawnEffect(name, template, resourceParent);
        fx.Transform.Position = position;
        if (play) fx.Play();
        return fx.Transform;
    }

    public void CreateTreeEffect(Vector3 targetPos, TreeType type = TreeType.Green)
    {
        _ = type switch
        {
            TreeType.Blue => SpawnEffect("TreeBlueEffect", treeBlueEffect, targetPos),
            TreeType.Orange => SpawnEffect("TreeOrangeEffect", treeOrangeEffect, targetPos),
            TreeType.Purple => SpawnEffect("TreePurpleEffect", treePurpleEffect, targetPos),
            _ => SpawnEffect("TreeGreenEffect", treeGreenEffect, targetPos),
        };
    }

    public void CreateOreEffect(Vector3 targetPos, OreType type = OreType.Black)
    {
        _ = type switch
        {
            OreType.Red => SpawnEffect("OreRedEffect", oreRedEffect, targetPos),
            OreType.Purple => SpawnEffect("OrePurpleEffect", orePurpleEffect, targetPos),
            _ => SpawnEffect("OreBlackEffect", oreBlackEffect, targetPos),
        };
    }

    public void CreateCornEffect(Vector3 targetPos) => SpawnEffect("CornEffect", cornEffect, targetPos);

    public void CreateFruitEffect(Vector3 targetPos) => SpawnEffect("FruitEffect", fruitEffect, targetPos);

    public void CreateGetCoinEffect(Vector3 target, int reward) => CreateGetCoinEffect(target, reward, MoneyReason.Other);

    public void CreateGetCoinEffect(Vector3 target, int reward, MoneyReason reason) => GetEffect("GetCoin", getCoinEffect, target, AssetType.Money, reward, reason);

    public void CreateGetWoodEffect(Vector3 target, int reward) => GetEffect("GetWoodEffect", getWoodEffect, target, AssetType.Wood, reward);

    public void CreateGetOreEffect(Vector3 target, int reward) => GetEffect("GetOreEffect", getOreEffect, target, AssetType.Ore, reward);

    public void CreateGetCornEffect(Vector3 target, int reward) => GetEffect("GetCornEffect", getCornEffect, target, AssetType.Corn, reward);

    public void CreateGetFruitEffect(Vector3 target, int reward) => GetEffect("GetFruitEffect", getFruitEffect, target, AssetType.Fruit, reward);

    /// <summary>A get-effect plays when it is switched on; the reward then flies to the HUD.</summary>
    private void GetEffect(string name, SceneObject? template, Vector3 target, AssetType type, int reward, MoneyReason reason = MoneyReason.Other)
    {
        SpawnEffect(name, template, target, play: false);
        CreditAsset(type, reward, reason);
    }

    /// <summary>The puff over the player when a scene switch starts or ends.</summary>
    public void CreateSmokeEffect()
    {
        if (player == null) return;
        SpawnEffect("SmokeEffect", smokeEffect, player.Transform.Position + new Vector3(0f, 2.5f, 0f));
    }

    public void CreateUpgradeEffect(Vector3 target)
    {
        AudioManager.Instance?.GetUpgradeSound();
        SpawnEffect("UpgradeEffect", upgradeEffect, target);
    }

    public void CreateHurtEffect(Vector3 target)
    {
        AudioManager.Instance?.GetHurtSound();
        Transform? fx = SpawnEffect("HurtEffect", hurtEffect, target);
        if (fx != null) fx.LocalScale = new Vector3(0.5f);
    }

    public void CreateUnlockBuildEffect(Transform target)
    {
        if (unlockBuildEffect == null || resourceParent == null) return;
        Transform fx = ObjectPool.Instance.Spawn("UnlockBuildEffect", unlockBuildEffect, resourceParent);
        fx.Position = target.Position + new Vector3(0f, 1.5f, 0f);
        fx.Rotation = target.Rotation;
        fx.LocalScale = new Vector3(3f);
    }

    /// <summary>An enemy for a pirate ship's deck, at <paramref name="target"/>'s pose under <paramref name="parent"/>.</summary>
    public Transform? CreateEnemyModel(Transform target, Transform parent)
    {
        if (enemyModel == null) return null;
        Transform enemy = ObjectPool.Instance.Spawn("Enemy", enemyModel, parent);
        enemy.Position = target.Position;
        enemy.Rotation = target.Rotation;
        return enemy;
    }
}
