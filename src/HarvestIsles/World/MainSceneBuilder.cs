using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;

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

    private readonly GameData _data;

    public MainSceneBuilder(GameData data) => _data = data;

    public GameData Data => _data;

    /// <summary>The manager hub, made first so every later part can hang its references on it.</summary>
    public GameManager GameManager { get; private set; } = null!;

    /// <summary>Parent of the combat levels' templates while the scene lives (kept outside the scene).</summary>
    public SceneObject LevelTemplates { get; private set; } = null!;

    public IEnumerable<float> Build(GameScene scene)
    {
        BuildManagers();
        yield return 0.05f;
        BuildPoolParents();
        BuildNodeModels();
        BuildEffects();
        BuildGoods();
        yield return 0.15f;
        BuildHomeIsland();
        yield return 0.25f;
        BuildCombatPlaces();
        LevelTemplates = SceneObject.CreateTemplate("CombatLevels");
        for (int i = 0; i < _data.levels.Count; i++)
        {
            GameManager.combatModels.Add(BuildLevelTemplate(_data.levels[i], i).Transform);
            yield return 0.25f + 0.4f * (i + 1) / _data.levels.Count;
        }
        BuildPiers();
        BuildPlayer();
        BuildCamera();
        yield return 0.75f;
        BuildHud();
        BuildBuildings();
        BuildPets();
        BuildEnemies();
        BuildMissions();
        BuildTargets();
        BuildSignInAndMap();
        BuildGuide();
        BuildSettingsAndAudio();
        BuildAds();
        yield return 1f;
    }

    // ---- world and level flow ----

    private void BuildManagers()
    {
        var root = new SceneObject("GameManager");
        GameManager = root.AddComponent<GameManager>();
    }

    private void BuildPoolParents()
    {
        GameManager gm = GameManager;
        gm.resourceParent = new SceneObject("ResourcePool").Transform;
        // World-space health bars live under one canvas; the interface layer gives it its canvas.
        gm.healthCanvas = new SceneObject("HealthCanvas").Transform;
    }

    /// <summary>Node models of every colour, levels 0 (depleted) to the highest a node may have.</summary>
    private void BuildNodeModels()
    {
        GameManager gm = GameManager;
        FillLevels(gm.treeGreenModels, "TreeGreen");
        FillLevels(gm.treeBlueModels, "TreeBlue");
        FillLevels(gm.treeOrangeModels, "TreeOrange");
        FillLevels(gm.treePurpleModels, "TreePurple");
        FillLevels(gm.oreBlackModels, "OreBlack");
        FillLevels(gm.orePurpleModels, "OrePurple");
        FillLevels(gm.oreRedModels, "OreRed");
        FillLevels(gm.cornModels, "Corn");
        FillLevels(gm.fruitModels, "Fruit");
    }

    private static void FillLevels(List<SceneObject> list, string kind)
    {
        for (int level = 0; level <= NodeData.MaxLevel; level++) list.Add(NodeModel($"{kind}Model_{level}", level));
    }

    /// <summary>A node model template: the look of the level, and the collider by which the player finds the node.</summary>
    private static SceneObject NodeModel(string name, int level)
    {
        SceneObject model = SceneObject.CreateTemplate(name);
        model.Layer = NodeLayer;
        CapsuleCollider coll = model.AddComponent<CapsuleCollider>();
        coll.Radius = 0.55f;
        coll.Height = level == 0 ? 0.8f : 2.4f;
        coll.Center = new Vector3(0f, coll.Height * 0.5f, 0f);
        return model;
    }

    private void BuildEffects()
    {
        // Particle presets of the effects come with the content prefabs.
    }

    private void BuildGoods()
    {
        // The flying goods (wood, ore, corn, fruit) come with the content prefabs.
    }

    private void BuildHomeIsland()
    {
        var island = new SceneObject("HomeIsland");
        island.AddComponent<IslandGround>().shape = _data.main.island;
        var resources = new SceneObject("Resources", island.Transform);
        AddNodes(resources, _data.main.nodes, regenerate: true);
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
        var ground = new SceneObject("Island", root.Transform);
        ground.AddComponent<IslandGround>().shape = level.island;
        var resources = new SceneObject("Resources", root.Transform);
        AddNodes(resources, level.nodes, regenerate: false);
        // Enemies, pirate ships and tool pickups of the level are added under the root by their own parts.
        return root;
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

    private void BuildPiers()
    {
        // The ferries (CombatSwitch) go on these piers; the ship and its wake are children they find by name.
        foreach (PierData p in _data.main.piers)
        {
            var pier = new SceneObject(p.name);
            pier.Transform.Position = p.position;
            pier.Transform.EulerAngles = new Vector3(0f, p.yaw, 0f);
            BoxCollider trigger = pier.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2.5f, 2f, 2.5f);
            trigger.Center = new Vector3(0f, 1f, 0f);
            var ship = new SceneObject("Ship", pier.Transform);
            ship.Transform.LocalPosition = new Vector3(0f, 0f, -2.5f);
            new SceneObject("WaterEffect", ship.Transform).SetActive(false);
            new SceneObject("SwitchPos", ship.Transform).Transform.LocalPosition = p.switchPos;
            new SceneObject("PetPos", ship.Transform).Transform.LocalPosition = p.petPos;
        }
    }

    // ---- player and combat ----

    private void BuildPlayer()
    {
        CharacterTable table = _data.characters;
        var player = new SceneObject(table.playerName) { Tag = "Player" };
        player.Transform.Position = _data.main.playerStart;
        new SceneObject("Canvas", player.Transform);
        new SceneObject("BarPoint", player.Transform).Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        CharacterStats stats = player.AddComponent<CharacterStats>();
        stats.characterData = table.player;
        stats.equipData = table.playerEquip;
        player.AddComponent<HealthBar>();
        Rigidbody body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        CapsuleCollider coll = player.AddComponent<CapsuleCollider>();
        coll.Radius = 0.4f;
        coll.Height = 1.8f;
        coll.Center = new Vector3(0f, 0.9f, 0f);
        // The player controller, its joystick, tools and model are added by the player's part.
        GameManager.player = player.AddComponent<PlayerManager>();
    }

    private void BuildCamera()
    {
        CameraData c = _data.main.camera;
        var rig = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Vector3 start = _data.main.playerStart;
        rig.Transform.Position = new Vector3(start.X, c.height, start.Z - c.distance);
        rig.Transform.EulerAngles = new Vector3(c.pitch, 0f, 0f);
        Camera cam = rig.AddComponent<Camera>();
        cam.FieldOfView = c.fieldOfView;
        // Following the player and the close-up camera (CameraFollow) are added with the camera's part.
    }

    private void BuildEnemies()
    {
        // Enemies of the combat levels, pirate ships and reward boxes: their part fills the level templates here.
    }

    // ---- buildings and economy ----

    private void BuildBuildings()
    {
        // Building sites, conversion docks, production, shop, sell ship and tool pickups.
    }

    private void BuildPets()
    {
        // The pet house and the companion pet.
    }

    private void BuildMissions()
    {
        // The mission board.
    }

    // ---- progression and interface ----

    private void BuildHud()
    {
        // The HUD canvas, joystick (GameManager.playerDrag), back button (GameManager.backBtn), level progress
        // (GameManager.levelProgress), banners, panels and MenuManager.
    }

    private void BuildTargets()
    {
        // TargetManager and its chain.
    }

    private void BuildSignInAndMap()
    {
        // SignInManager and MapManager.
    }

    private void BuildGuide()
    {
        // Npc and the guide dialogue.
    }

    private void BuildSettingsAndAudio()
    {
        // SettingsManager, LanguageManager and AudioManager.
    }

    // ---- advertising ----

    private void BuildAds()
    {
        // AdsManager and the ad adapter.
    }
}
