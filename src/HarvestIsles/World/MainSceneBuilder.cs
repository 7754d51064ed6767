using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Ads;
using HarvestIsles.Buildings;
using HarvestIsles.Content;
using HarvestIsles.Core;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;

namespace HarvestIsles.World;

/// <summary>
/// Assembles the game scene "Main" from the designer data and the prefabs: the managers, the shared
/// templates, the home island, the combat level templates, the piers, the player and the camera.
/// Each subsystem has its own Build method below; add your part in yours, and register managers on
/// the objects made there (their start order comes from their [StartOrder]). The scene loads in the
/// background while the loading screen runs, so each step yields its progress.
/// </summary>
public sealed class MainSceneBuilder
{
    public const int NodeLayer = 6;
    public const int EnemyLayer = 7;
    public const int TapLayer = 8;
    public const int ShipLayer = 9;

    /// <summary>Length of a pier from the shore to its ferry's mooring.</summary>
    public const float PierLength = 5f;

    public const float HealthWidgetScale = 0.01f;

    private static readonly Color HealthBackColour = Color.FromBytes(24, 26, 32, 235);
    private static readonly Color PlayerHealthColour = Color.FromBytes(150, 240, 70);
    private static readonly Color EnemyHealthColour = Color.FromBytes(232, 72, 60);

    private static readonly string[] PierChildren = { "Ship", "SwitchPos", "PetPos" };

    private readonly GameData _data;

    public MainSceneBuilder(GameData data) => _data = data;

    public GameData Data => _data;

    /// <summary>Developer start: the main level to play instead of the stored one (0: the stored one).</summary>
    public int StartLevel { get; init; }

    /// <summary>Developer start: begin on the combat island.</summary>
    public bool StartInCombat { get; init; }

    /// <summary>The manager hub, made first so every later part can hang its references on it.</summary>
    public GameManager GameManager { get; private set; } = null!;

    /// <summary>Health widgets of the player and of the enemies (pooled under the health canvas by each figure's <see cref="HealthBar"/>).</summary>
    public SceneObject PlayerHealthBarTemplate { get; private set; } = null!;

    public SceneObject EnemyHealthBarTemplate { get; private set; } = null!;

    /// <summary>The swordsman and archer templates and their placing on the levels.</summary>
    public EnemyRig Enemies { get; private set; } = null!;

    /// <summary>Every interface sprite of the game.</summary>
    public SpriteLibrary Sprites { get; private set; } = null!;

    /// <summary>The main camera's rig (the camera follow and its close-up live on it).</summary>
    public SceneObject CameraRig { get; private set; } = null!;

    /// <summary>The HUD's own sprites (counters, buttons, marks).</summary>
    public HudSprites HudSprites { get; private set; } = null!;

    /// <summary>The HUD, its panels and their controls.</summary>
    public Hud Hud { get; private set; } = null!;

    /// <summary>The home island's root: its building sites are its direct children.</summary>
    public SceneObject HomeIsland { get; private set; } = null!;

    /// <summary>The home island's buildings, in the order of the designer's sites.</summary>
    public List<BuildingController> Buildings { get; } = new();

    /// <summary>Parent of the combat levels' templates while the scene lives (kept outside the scene).</summary>
    public SceneObject LevelTemplates { get; private set; } = null!;

    public SceneObject PirateShipTemplate { get; private set; } = null!;

    public IEnumerable<float> Build(GameScene scene)
    {
        // Sprites are painted and sounds rendered on workers while the models are built here, so the loading bar keeps moving.
        Task<SpriteLibrary> sprites = Task.Run(SpriteLibrary.Create);
        Task<HudSprites> hudSprites = Task.Run(HudSprites.Create);
        // The HUD's sprites in one sheet, packed as soon as they are painted so its texture fills behind the loading
        // bar: the interface then draws from one texture instead of one a sprite.
        Task sheet = Task.WhenAll(sprites, hudSprites).ContinueWith(
            _ => SpriteSheet.Pack("Interface", [.. sprites.Result.Common(), .. hudSprites.Result.All()]),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        BuildManagers();
        yield return 0.05f;
        BuildPoolParents();
        BuildNodeModels();
        BuildEffects();
        BuildGoods();
        while (!sprites.IsCompleted) yield return 0.1f;
        // The painters' canvases and the start-up reading are garbage by now, the largest part of loading's.
        MemorySettle.Now();
        // The sounds render from here on, so their large buffers and the painters' are never held at once.
        Task sounds = UI.SoundBank.Prepare();
        BuildIcons(sprites.GetAwaiter().GetResult());
        yield return 0.15f;
        BuildHomeIsland();
        yield return 0.25f;
        BuildCombatPlaces();
        LevelTemplates = SceneObject.CreateTemplate("CombatLevels");
        GameManager.combatModels.BuildOnDemand(_data.levels.Count, i => BuildLevelTemplate(_data.levels[i], i).Transform);
        yield return 0.65f;
        BuildPiers();
        BuildPlayer();
        BuildCamera();
        yield return 0.75f;
        while (!hudSprites.IsCompleted) yield return 0.75f;
        BuildHud(hudSprites.GetAwaiter().GetResult());
        BuildBuildings();
        BuildPets();
        BuildEnemies();
        BuildRewardBox(hudSprites.GetAwaiter().GetResult());
        BuildMissions();
        BuildTargets();
        BuildSignInAndMap(hudSprites.GetAwaiter().GetResult());
        BuildGuide(hudSprites.GetAwaiter().GetResult());
        while (!sounds.IsCompleted) yield return 0.9f;
        // The sound device opens now, behind the loading bar, instead of holding up the first frame of play.
        _ = Platform.Audio.AudioOutput.Current;
        BuildEnemySounds();
        yield return 0.9f;
        BuildSettingsAndAudio();
        BuildAds();
        while (!sheet.IsCompleted) yield return 0.95f;
        sheet.GetAwaiter().GetResult();
        // Every start-up picture is painted by now.
        SpritePainter.ForgetCanvases();
        MemorySettle.Now();
        yield return 1f;
    }

    // ---- world and level flow ----

    private void BuildManagers()
    {
        var root = new SceneObject("GameManager");
        GameManager = root.AddComponent<GameManager>();
        GameManager.startLevel = StartLevel;
        GameManager.startInCombat = StartInCombat;
    }

    private void BuildPoolParents()
    {
        GameManager gm = GameManager;
        gm.resourceParent = new SceneObject("ResourcePool").Transform;
        // The floating health bars share one canvas in the world; widget units are hundredths of a world unit.
        SceneObject health = SceneObject.Create<RectTransform>("HealthCanvas");
        health.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        health.Transform.LocalScale = new Vector3(HealthWidgetScale);
        gm.healthCanvas = health.Transform;
        PlayerHealthBarTemplate = HealthWidget("PlayerHealthBar", PlayerHealthColour);
        EnemyHealthBarTemplate = HealthWidget("EnemyHealthBar", EnemyHealthColour);
        Enemies = new EnemyRig(_data.characters, EnemyHealthBarTemplate);
        PirateShipTemplate = PirateShipData.Template(EnemyHealthBarTemplate);
    }

    /// <summary>A health widget: a dark back with a canvas group (so it can fade) and its fill as first child.</summary>
    private static SceneObject HealthWidget(string name, Color fillColour)
    {
        SceneObject widget = SceneObject.CreateTemplate<RectTransform>(name);
        ((RectTransform)widget.Transform).SizeDelta = new Vector2(150f, 30f);
        widget.AddComponent<CanvasGroup>();
        Image back = widget.AddComponent<Image>();
        back.Color = HealthBackColour;
        back.RaycastTarget = false;
        SceneObject fillObj = SceneObject.Create<RectTransform>("Fill", widget.Transform);
        ((RectTransform)fillObj.Transform).Stretch(5f, 5f, 5f, 5f);
        Image fill = fillObj.AddComponent<Image>();
        fill.Color = fillColour;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        return widget;
    }

    /// <summary>Node models of every colour, levels 0 (depleted) to the highest a node may have.</summary>
    private void BuildNodeModels()
    {
        GameManager gm = GameManager;
        gm.treeGreenModels = Models.TreeLevels(TreeType.Green, NodeData.MaxLevel);
        gm.treeBlueModels = Models.TreeLevels(TreeType.Blue, NodeData.MaxLevel);
        gm.treeOrangeModels = Models.TreeLevels(TreeType.Orange, NodeData.MaxLevel);
        gm.treePurpleModels = Models.TreeLevels(TreeType.Purple, NodeData.MaxLevel);
        gm.oreBlackModels = Models.OreLevels(OreType.Black, NodeData.MaxLevel);
        gm.orePurpleModels = Models.OreLevels(OreType.Purple, NodeData.MaxLevel);
        gm.oreRedModels = Models.OreLevels(OreType.Red, NodeData.MaxLevel);
        gm.cornModels = Models.CornLevels(NodeData.MaxLevel);
        gm.fruitModels = Models.FruitLevels(NodeData.MaxLevel);
        foreach (List<SceneObject> list in new[] { gm.treeGreenModels, gm.treeBlueModels, gm.treeOrangeModels, gm.treePurpleModels, gm.oreBlackModels, gm.orePurpleModels, gm.oreRedModels, gm.cornModels, gm.fruitModels })
        {
            for (int level = 0; level < list.Count; level++) EnsureNodeCollider(list[level], workable: level > 0);
        }
    }

    /// <summary>The player finds nodes by their model's collider on the node layer; a model without one gets an upright capsule.</summary>
    private static void EnsureNodeCollider(SceneObject model, bool workable)
    {
        model.Layer = NodeLayer;
        // A depleted node's stump still blocks the way but is never worked on.
        if (workable && model.GetComponent<ObjectTypeController>() == null) model.AddComponent<ObjectTypeController>().objType = ObjectType.Resource;
        if (model.GetComponent<Collider>() != null) return;
        CapsuleCollider coll = model.AddComponent<CapsuleCollider>();
        coll.Radius = 0.55f;
        coll.Height = 2f;
        coll.Center = new Vector3(0f, 1f, 0f);
    }

    private void BuildEffects()
    {
        GameManager gm = GameManager;
        gm.treeGreenEffect = EffectPresets.TreeHarvest(TreeType.Green);
        gm.treeBlueEffect = EffectPresets.TreeHarvest(TreeType.Blue);
        gm.treeOrangeEffect = EffectPresets.TreeHarvest(TreeType.Orange);
        gm.treePurpleEffect = EffectPresets.TreeHarvest(TreeType.Purple);
        gm.oreBlackEffect = EffectPresets.OreHarvest(OreType.Black);
        gm.orePurpleEffect = EffectPresets.OreHarvest(OreType.Purple);
        gm.oreRedEffect = EffectPresets.OreHarvest(OreType.Red);
        gm.cornEffect = EffectPresets.CornHarvest();
        gm.fruitEffect = EffectPresets.FruitHarvest();
        gm.getCoinEffect = EffectPresets.GetCoin();
        gm.getWoodEffect = EffectPresets.GetGood(AssetType.Wood);
        gm.getOreEffect = EffectPresets.GetGood(AssetType.Ore);
        gm.getCornEffect = EffectPresets.GetGood(AssetType.Corn);
        gm.getFruitEffect = EffectPresets.GetGood(AssetType.Fruit);
        gm.smokeEffect = EffectPresets.Smoke();
        gm.upgradeEffect = EffectPresets.UpgradeSparkle();
        gm.hurtEffect = EffectPresets.HurtFlash();
        gm.unlockBuildEffect = EffectPresets.UnlockBurst();
        // Pooled effects hand themselves back to the pool when their particles stop.
        foreach (SceneObject? fx in new[]
        {
            gm.treeGreenEffect, gm.treeBlueEffect, gm.treeOrangeEffect, gm.treePurpleEffect, gm.oreBlackEffect, gm.orePurpleEffect,
            gm.oreRedEffect, gm.cornEffect, gm.fruitEffect, gm.getCoinEffect, gm.getWoodEffect, gm.getOreEffect, gm.getCornEffect,
            gm.getFruitEffect, gm.smokeEffect, gm.upgradeEffect, gm.hurtEffect, gm.unlockBuildEffect,
        })
        {
            if (fx != null && fx.GetComponent<ParticleSystemStatus>() == null) fx.AddComponent<ParticleSystemStatus>();
        }
    }

    /// <summary>The interface's sprites, painted once; the HUD and panels take theirs from <see cref="Sprites"/>.</summary>
    private void BuildIcons(SpriteLibrary sprites)
    {
        Sprites = sprites;
        GameManager gm = GameManager;
        gm.assetIcons = new List<Sprite>(Sprites.AssetIcons);
        gm.axIcons = Sprites.Equipment(EquipmentType.Ax);
        gm.pickIcons = Sprites.Equipment(EquipmentType.Pick);
        gm.shovelIcons = Sprites.Equipment(EquipmentType.Shovel);
        gm.sickleIcons = Sprites.Equipment(EquipmentType.Sickle);
        gm.swordIcons = Sprites.Equipment(EquipmentType.Sword);
        gm.bowIcons = Sprites.Equipment(EquipmentType.Bow);
        gm.bagIcons = Sprites.Equipment(EquipmentType.Bag);
        gm.moneyIcons = Sprites.Equipment(EquipmentType.Money);
        gm.shoeIcons = Sprites.Equipment(EquipmentType.Shoe);
        gm.petIcons = Sprites.PetIcons();
    }

    private void BuildGoods()
    {
        GameManager gm = GameManager;
        gm.woodResourceModel = Models.WoodGood();
        gm.oreResourceModel = Models.OreGood();
        gm.cornResourceModel = Models.CornGood();
        gm.fruitResourceModel = Models.FruitGood();
        SceneObject arrow = Models.Arrow();
        if (arrow.GetComponent<Collider>() == null)
        {
            SphereCollider tip = arrow.AddComponent<SphereCollider>();
            tip.Radius = 0.25f;
            tip.IsTrigger = true;
        }
        arrow.AddComponent<BowArrow>();
        gm.bowArrow = arrow;
    }

    private void BuildHomeIsland()
    {
        IslandShape shape = _data.main.island;
        Vector2[] pierFeet = PierFeet(SwitchDirection.Combat, shape.center);
        SceneObject island = SceneObject.Instantiate(Scenery.Island("HomeIsland", shape.radius.X, shape.radius.Y, shape.seed, keepClear: pierFeet));
        island.Transform.Position = new Vector3(shape.center.X, 0f, shape.center.Y);
        island.AddComponent<IslandGround>().shape = shape;
        // Added before any building, so the island hands out the stored records before the buildings are created.
        island.AddComponent<IslandController>().id = _data.main.islandId;
        HomeIsland = island;
        var resources = new SceneObject("Resources");
        AddNodes(resources, _data.main.nodes, regenerate: true);
        AddPickups(new SceneObject("Pickups"), _data.main.pickups);
    }

    private void BuildCombatPlaces()
    {
        GameManager gm = GameManager;
        var combat = new SceneObject("CombatPos");
        combat.Transform.Position = _data.main.combatPos;
        gm.combatPos = combat.Transform;
        var home = new SceneObject("DefaultIslandPos");
        home.Transform.Position = _data.main.defaultIslandPos;
        gm.defaultIslandPos = home.Transform;
        var landing = new SceneObject("DefaultCombatPos");
        landing.Transform.Position = _data.main.defaultCombatPos;
        gm.defaultCombatPos = landing.Transform;
    }

    /// <summary>A combat level template: a <see cref="CombatController"/> root, its island, and its nodes under "Resources".</summary>
    private SceneObject BuildLevelTemplate(LevelData level, int index)
    {
        var root = new SceneObject($"Level{index + 1:00}", LevelTemplates.Transform);
        root.AddComponent<CombatController>();
        Vector3 anchor = _data.main.combatPos;
        Vector2[] pierFeet = PierFeet(SwitchDirection.Main, new Vector2(anchor.X, anchor.Z) + level.island.center);
        SceneObject ground = SceneObject.Instantiate(Scenery.Island("Island", level.island.radius.X, level.island.radius.Y, level.island.seed, keepClear: pierFeet), root.Transform);
        ground.Transform.LocalPosition = new Vector3(level.island.center.X, 0f, level.island.center.Y);
        ground.AddComponent<IslandGround>().shape = level.island;
        var resources = new SceneObject("Resources", root.Transform);
        AddNodes(resources, level.nodes, regenerate: false);
        // The guards' posts; the guards come from the pool when the level is built.
        EnemyRig.Place(root.Transform, level.enemies);
        AddPickups(new SceneObject("Pickups", root.Transform), level.pickups);
        PirateShipData.Place(root.Transform, level.pirateShips, PirateShipTemplate);
        return root;
    }

    /// <summary>
    /// The landings of the piers of one island, relative to the island's centre: the pier's foot and a step inland,
    /// kept free of the rim's stones so the way onto the pier is open.
    /// </summary>
    private Vector2[] PierFeet(SwitchDirection direction, Vector2 islandCentre)
    {
        var feet = new List<Vector2>();
        foreach (PierData p in _data.main.piers)
        {
            if (p.direction != direction) continue;
            float yaw = p.yaw * MathF.PI / 180f;
            // The pier reaches out along its own −z; inland is the other way.
            var inland = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var foot = new Vector2(p.position.X, p.position.Z) - islandCentre;
            feet.Add(foot);
            feet.Add(foot + inland * 1.8f);
        }
        return feet.ToArray();
    }

    private static void AddNodes(SceneObject parent, List<NodeData> nodes, bool regenerate)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            NodeData n = nodes[i];
            var node = new SceneObject($"{n.type}{i:00}", parent.Transform) { Layer = NodeLayer };
            node.Transform.LocalPosition = new Vector3(n.position.X, 0f, n.position.Y);
            node.Transform.LocalEulerAngles = new Vector3(0f, n.yaw, 0f);
            node.AddComponent<LegacyAnimation>().Clip = LegacyClip.Shake();
            Resource r = node.AddComponent<Resource>();
            r.resourceType = n.type;
            r.resourceLevel = n.level;
            r.treeType = n.treeType;
            r.oreType = n.oreType;
            r.isRegeneration = regenerate;
        }
    }

    /// <summary>The tools lying on an island, each a spinning pickup on the ground at its place.</summary>
    private static void AddPickups(SceneObject parent, List<PickupData> pickups)
    {
        for (int i = 0; i < pickups.Count; i++)
        {
            PickupData p = pickups[i];
            SceneObject pickup = SceneObject.Instantiate(Pickups.Template(p.equipType), parent.Transform);
            pickup.Transform.LocalPosition = new Vector3(p.position.X, 0f, p.position.Y);
        }
    }

    private void BuildPiers()
    {
        // Each pier carries its ferry; "Ship", "Ship/WaterEffect", "SwitchPos" and "PetPos" are found by name.
        foreach (PierData p in _data.main.piers)
        {
            var pier = new SceneObject(p.name);
            pier.Transform.Position = p.position;
            pier.Transform.EulerAngles = new Vector3(0f, p.yaw, 0f);
            // The model reaches out along the pier's −z, the way its ferry sails.
            SceneObject model = SceneObject.Instantiate(Scenery.Pier(PierLength), pier.Transform);
            model.Name = "Model";
            model.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            foreach (string child in PierChildren)
            {
                if (model.Transform.Find(child) is { } t) t.SetParent(pier.Transform, keepWorldPosition: true);
            }
            BoxCollider trigger = pier.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2.4f, 2f, 2.4f);
            trigger.Center = new Vector3(0f, 1f, -(PierLength - 1.2f));
            pier.AddComponent<PierDeck>().length = PierLength - 0.2f;
            CombatSwitch ferry = pier.AddComponent<CombatSwitch>();
            ferry.switchDirection = p.direction;
            ferry.switchPos = pier.Transform.Find("SwitchPos");
            ferry.petPos = pier.Transform.Find("PetPos");
        }
    }

    // ---- player and combat ----

    private void BuildPlayer()
    {
        CharacterTable table = _data.characters;
        SceneObject player = SceneObject.Instantiate(Figures.Player());
        player.Name = table.playerName;
        player.Tag = "Player";
        player.Transform.Position = _data.main.playerStart;
        new SceneObject("Canvas", player.Transform);
        CharacterStats stats = player.AddComponent<CharacterStats>();
        stats.characterData = table.player;
        stats.equipData = table.playerEquip;
        HealthBar playerBar = player.AddComponent<HealthBar>();
        playerBar.healthUiTemplate = PlayerHealthBarTemplate;
        playerBar.combatOnly = true;
        Rigidbody body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        CapsuleCollider coll = player.AddComponent<CapsuleCollider>();
        coll.Radius = 0.4f;
        coll.Height = 1.8f;
        coll.Center = new Vector3(0f, 0.9f, 0f);
        DragController touch = PlayerRig.BuildJoystick(GameManager, Sprites);
        PlayerManager pm = PlayerRig.Equip(player, touch, table);
        GameManager.player = pm;
    }

    private void BuildCamera()
    {
        PlayerManager pm = GameManager.player!;
        CameraFollow follow = PlayerRig.BuildCamera(_data.main.camera, _data.main.playerStart, pm.Transform, out Camera cam);
        CameraRig = follow.SceneObject;
        // The water's shore look follows what the camera can give it.
        cam.SceneObject.AddComponent<WaterConfig>().camera = cam;
    }

    private void BuildEnemies()
    {
        // The pirate ships' crews are deckhands; the islands' guards come from the pool of their kind.
        GameManager.enemyModel = Enemies.Crew;
        GameManager.guardModels = new List<SceneObject> { Enemies.Template(EnemyKind.Swordsman), Enemies.Template(EnemyKind.Archer) };
    }

    /// <summary>The box a sunk pirate ship throws ashore, with its reward panel.</summary>
    private void BuildRewardBox(HudSprites hudSprites)
    {
        GameManager.boxRewardModel = BoxPrefab.Build(Models.RewardBox(), Sprites, hudSprites);
    }

    /// <summary>A killed enemy cries out; the clip is ready only once the sounds are rendered.</summary>
    private void BuildEnemySounds()
    {
        foreach (SceneObject t in Enemies.Templates)
        {
            if (t.GetComponent<Platform.Audio.AudioSource>() is { } cry) cry.Clip = UI.SoundBank.Get("die");
        }
    }

    // ---- buildings and economy ----

    private void BuildBuildings()
    {
        // Each kind's own look and behaviour plug in through SiteKinds; the sites stay where the designer put them.
        foreach (BuildingSiteData site in _data.main.buildingSites)
        {
            if (SiteKinds.Build(site, HomeIsland.Transform, this) is { } building) Buildings.Add(building);
        }
        EnsureShop();
    }

    /// <summary>
    /// The shop owns the player's equipment: without a shop site in the data a shop with no site still loads
    /// and applies it (and never shows).
    /// </summary>
    private void EnsureShop()
    {
        foreach (BuildingController b in Buildings)
        {
            if (b is ShopController) return;
        }
        ShopController shop = new SceneObject("ShopWithoutSite").AddComponent<ShopController>();
        shop.buildData = new BuildData { id = "ShopWithoutSite", states = BuildingStates.NotShow };
        shop.shopData = _data.shop;
        ShopPanel.Build(Hud, Sprites, HudSprites, _data.shop, shop);
    }

    private void BuildPets()
    {
        // The pet house (a building site) made the companion already, unless the island has no pet house.
        PetPrefab.Companion(this);
    }

    private void BuildMissions()
    {
        // The mission board.
    }

    // ---- progression and interface ----

    private void BuildHud(HudSprites hudSprites)
    {
        HudSprites = hudSprites;
        Hud = HudPrefab.Build(Sprites, hudSprites);
        Hud.Menu.cameraFollow = CameraRig.GetComponent<CameraFollow>();
        GameManager gm = GameManager;
        gm.levelProgress = Hud.LevelProgress;
        gm.backBtn = Hud.BackBtn.Transform;
        Hud.BackBtn.GetComponent<Button>()!.OnClick.AddListener(gm.Back);
        Hud.BackBtn.Transform.Find("AdBtn")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(gm.BackMainAd);
        gm.islandClearAnim = Hud.IslandClearAnim;
        gm.newUnlockAnim = Hud.NewUnlockAnim;
        if (gm.player != null) gm.player.dieAnim = Hud.DieAnim;
    }

    private void BuildTargets()
    {
        HudPrefab.BuildTargets(Hud, Sprites, Hud.Sprites, _data.targets);
    }

    private void BuildSignInAndMap(HudSprites hudSprites)
    {
        SignInPrefab.Build(Hud.Menu.signIn!, _data.panels.signInCards, Sprites, hudSprites);
        MapPrefab.Build(Hud.PanelCanvas, _data.panels.map, Sprites, hudSprites, Hud.MapBtn.GetComponent<Button>()!);
    }

    /// <summary>The guide's overlay goes on top of every panel.</summary>
    private void BuildGuide(HudSprites hudSprites)
    {
        GuidePrefab.Build(Hud.PanelCanvas, _data.guide.ConvertAll(static l => new NpcDialogueInfo { name = l.name, dialogueType = l.dialogueType }), Sprites, hudSprites);
    }

    private void BuildSettingsAndAudio()
    {
        SettingsPrefab.Build(Hud);
    }

    // ---- advertising ----

    private void BuildAds()
    {
        AdsPrefab.Build();
    }
}
