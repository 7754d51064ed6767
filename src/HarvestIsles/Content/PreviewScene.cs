using System.Numerics;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Core;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>
/// Looks at the content without the game's logic, for developers checking models and the world's look
/// (the game's --preview option): the home island with every kind of node and building, a combat island
/// with its guards and a pirate ship, every node level, the player holding each tool, every tool and
/// weapon by model index, the figures and pets, and the buildings and ships.
/// </summary>
public static class PreviewScene
{
    public const string SceneName = "Preview";

    /// <summary>The layouts by name, in the order --help lists them.</summary>
    public static readonly IReadOnlyList<string> Names = ["home", "combat", "nodes", "tools", "tiers", "figures", "buildings", "effects"];

    /// <summary>Where the home layout's camera looks from and at (the player stands at the origin).</summary>
    public static readonly Vector3 CameraPosition = new(0, 27f, -21f);
    public static readonly Vector3 CameraTarget = new(0, 0, 0.5f);

    public static bool IsKnown(string name) => Names.Contains(name);

    /// <summary>Builds the layout <paramref name="name"/> (one of <see cref="Names"/>) into the scene being made.</summary>
    public static void Build(string name)
    {
        switch (name)
        {
            case "combat": Combat(); break;
            case "nodes": Nodes(); break;
            case "tools": Tools(); break;
            case "tiers": Tiers(); break;
            case "figures": FiguresAndPets(); break;
            case "buildings": Buildings(); break;
            case "effects": Effects(); break;
            default: Home(); break;
        }
    }

    private static void Home()
    {
        MakeCamera(CameraPosition, CameraTarget, 45f);
        SceneObject home = Place(Scenery.Island("HomeIsland", 11f, 14f, 3), Vector3.Zero);

        // A grove of trees of all four colours, levels from full down to a stump.
        Place(Models.Tree(TreeType.Green, 5), new Vector3(-6.5f, 0, 4f), home, 0.8f);
        Place(Models.Tree(TreeType.Green, 3), new Vector3(-4.6f, 0, 6.2f), home, 0.8f);
        Place(Models.Tree(TreeType.Blue, 4), new Vector3(-7.4f, 0, 7.2f), home, 0.8f);
        Place(Models.Tree(TreeType.Orange, 5), new Vector3(-3.8f, 0, 9.5f), home, 0.8f);
        Place(Models.Tree(TreeType.Purple, 4), new Vector3(-6.8f, 0, 10.4f), home, 0.8f);
        Place(Models.Tree(TreeType.Green, 0), new Vector3(-3.2f, 0, 3.6f), home, 0.8f);
        Place(Models.Tree(TreeType.Blue, 2), new Vector3(-8.6f, 0, 1.8f), home, 0.8f);
        // Ore, corn and fruit beds.
        Place(Models.Ore(OreType.Black, 4), new Vector3(5.5f, 0, 8.8f), home, 0.65f);
        Place(Models.Ore(OreType.Purple, 5), new Vector3(7.4f, 0, 6.6f), home, 0.65f);
        Place(Models.Ore(OreType.Red, 3), new Vector3(4.2f, 0, 11.2f), home, 0.65f);
        Place(Models.Ore(OreType.Black, 0), new Vector3(7.8f, 0, 10.2f), home, 0.65f);
        for (int i = 0; i < 4; i++)
            Place(Models.Corn(i == 3 ? 1 : 5), new Vector3(2.8f + i * 1.4f, 0, 3.6f + (i % 2) * 0.3f), home, 0.65f);
        Place(Models.Fruit(5), new Vector3(-1.5f, 0, 7.4f), home, 0.56f);
        Place(Models.Fruit(3), new Vector3(0.4f, 0, 8.6f), home, 0.56f);
        Place(Models.Fruit(0), new Vector3(1.6f, 0, 6.8f), home, 0.56f);

        // Buildings along the south side.
        Place(Scenery.Shop(), new Vector3(-5.8f, 0, -4.2f), home, 1f, 180);
        Place(Scenery.Production(AssetType.Wood), new Vector3(6.0f, 0, -2.8f), home, 1f, 160);
        SceneObject site = Place(Scenery.PetHouse(), new Vector3(5.2f, 0, -8.6f), home, 1f, 180);
        site.Transform.Find("Model")!.SceneObject.SetActive(false);
        Place(Scenery.MissionBoard(), new Vector3(-2.0f, 0, -9.0f), home, 1f, 180);
        Place(Models.Prop("Barrel", BuildingMeshes.Barrel, 0.35f), new Vector3(-3.4f, 0, -2.6f), home);
        Place(Models.Prop("Barrel", BuildingMeshes.Barrel, 0.35f), new Vector3(-3.0f, 0, -3.2f), home);
        Place(Models.Prop("Fence", BuildingMeshes.Fence(4.8f)), new Vector3(4.9f, 0, 2.2f), home);

        // Pier on the east shore with the ferry, the conversion dock on the west shore.
        Place(Scenery.Pier(5f), new Vector3(11.2f, 0.05f, -1.5f), home, 1f, 90);
        Place(Scenery.ConversionDock(), new Vector3(-10.6f, 0.05f, -2f), home, 1f, -90);

        SceneObject player = Place(Figures.Player(), Vector3.Zero, null, 1f, 200);
        Hold(player, ToolKind.Ax, 2);
        Place(Figures.Pet(PetColor.Ginger), new Vector3(-1.6f, 0, 0.6f), null, 1f, 160);

        SceneObject pier = home.Transform.Find("Pier")!.SceneObject;
        pier.Transform.Find("Ship/WaterEffect")!.SceneObject.SetActive(true);
        // A harvest burst over the grove and sparkles at the shop, repeating so they are always in the picture.
        Looping(Place(EffectPresets.TreeHarvest(TreeType.Green), new Vector3(-6.5f, 1.75f, 4f), home));
        Looping(Place(EffectPresets.UpgradeSparkle(), new Vector3(-5.8f, 0.2f, -2.2f), home));
        Place(Scenery.SellShip(), new Vector3(-3f, 0, -19f), null, 1f, 90);
    }

    private static void Combat()
    {
        MakeCamera(new Vector3(-0.5f, 22f, -14f), new Vector3(-0.5f, 0, 4.5f), 50f);
        SceneObject combat = Place(Scenery.Island("CombatIsland", 7.5f, 7f, 11), Vector3.Zero);
        Place(Models.Tree(TreeType.Purple, 5), new Vector3(-3, 0, 2), combat, 0.8f);
        Place(Models.Tree(TreeType.Orange, 3), new Vector3(-4.5f, 0, -0.5f), combat, 0.8f);
        Place(Models.Ore(OreType.Red, 5), new Vector3(2.8f, 0, 2.5f), combat, 0.65f);
        Place(Models.Corn(4), new Vector3(0.5f, 0, 4.5f), combat, 0.65f);
        SceneObject sword = Place(Figures.Swordsman(), new Vector3(0.5f, 0, -1.5f), combat, 1f, 200);
        Pose(sword, ToolKind.Sword);
        SceneObject archer = Place(Figures.Archer(), new Vector3(3.5f, 0, -0.5f), combat, 1f, 230);
        Pose(archer, ToolKind.Bow);
        SceneObject player = Place(Figures.Player(), new Vector3(-0.5f, 0, -4.5f), combat, 1f, 20);
        Hold(player, ToolKind.Sword, 1);
        SceneObject pirate = Place(Scenery.PirateShip(), new Vector3(-3.5f, 0, 13.5f), null, 1f, 110);
        pirate.Transform.Find("Model/FireEffect")!.SceneObject.SetActive(true);
        Looping(pirate.Transform.Find("Model/FireEffect")!.SceneObject);
        SceneObject crew = Place(Figures.Swordsman(), Vector3.Zero, pirate.Transform.Find("EnemiesPos/Pos0")!.SceneObject, 1f, 0);
        _ = crew;
        Place(Models.RewardBox(), new Vector3(-4.5f, 0, -4f), combat, 1f, 150);
        Looping(Place(EffectPresets.HurtFlash(), new Vector3(0.5f, 1.2f, -1.5f), combat));
    }

    /// <summary>Every node kind in a row, levels 0 (depleted) on the left to full on the right, and the four goods in front.</summary>
    private static void Nodes()
    {
        const float dx = 2.1f, dz = 2.3f;
        int rows = 9, cols = NodeMeshes.MaxLevel + 1;
        float width = (cols - 1) * dx, depth = (rows - 1) * dz;
        MakeCamera(new Vector3(width / 2, 23f, -12f), new Vector3(width / 2, 0, depth / 2 - 0.8f), 50f);
        Place(Scenery.Island("Ground", width / 2 + 3f, depth / 2 + 3f, 5, decorate: false), new Vector3(width / 2, 0, depth / 2));
        for (int level = 0; level < cols; level++)
        {
            float x = level * dx;
            int row = 0;
            foreach (TreeType t in Enum.GetValues<TreeType>())
                Place(Models.Tree(t, level), new Vector3(x, 0, dz * row++), null, 0.8f, 180);
            foreach (OreType o in Enum.GetValues<OreType>())
                Place(Models.Ore(o, level), new Vector3(x, 0, dz * row++), null, 0.65f, 180);
            Place(Models.Corn(level), new Vector3(x, 0, dz * row++), null, 0.65f, 180);
            Place(Models.Fruit(level), new Vector3(x, 0, dz * row), null, 0.56f, 180);
        }
        // The goods the nodes yield, in front, so each can be held up against its nodes.
        SceneObject[] goods = [Models.WoodGood(), Models.OreGood(), Models.CornGood(), Models.FruitGood()];
        for (int i = 0; i < goods.Length; i++) Place(goods[i], new Vector3(dx * (i + 1), 0.35f, -1.7f), null, 2.2f, 160);
    }

    /// <summary>The player six times, holding each tool and weapon mid-swing, facing the camera.</summary>
    private static void Tools()
    {
        MakeCamera(new Vector3(1.4f, 6.0f, -7.0f), new Vector3(1.4f, 0.9f, 2.5f), 48f);
        Place(Scenery.Island("Ground", 8f, 8f, 7, decorate: false), new Vector3(1.4f, 0, 2.5f));
        ToolKind[] kinds = Enum.GetValues<ToolKind>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var at = new Vector3((i % 2) * 2.8f, 0, (i / 2) * 2.6f);
            SceneObject player = Place(Figures.Player(), at, null, 1f, 145 + (i % 2) * 70);
            Hold(player, kinds[i], Math.Min(i, ToolMeshes.ModelCount - 1));
        }
    }

    /// <summary>Each tool and weapon by model index, one kind a row, the starter model on the left.</summary>
    private static void Tiers()
    {
        const float dx = 1.25f, dz = 1.5f;
        int cols = ToolMeshes.ModelCount;
        ToolKind[] kinds = Enum.GetValues<ToolKind>();
        float width = (cols - 1) * dx;
        MakeCamera(new Vector3(width / 2, 9.5f, -6.2f), new Vector3(width / 2, 0.4f, (kinds.Length - 1) * dz / 2 + 0.2f), 50f);
        Place(Scenery.Island("Ground", 6f, 7f, 9, decorate: false), new Vector3(width / 2, 0, 3.5f));
        for (int row = 0; row < kinds.Length; row++)
            for (int i = 0; i < cols; i++)
            {
                // Stand each tool on a little stone plinth, upright with its head up, turned to the camera.
                var at = new Vector3(i * dx, 0, row * dz);
                Place(Models.Prop("Plinth", PropMeshes.Pebble(i)), at, null, 0.7f);
                SceneObject holder = new("Holder");
                holder.Transform.Position = at + new Vector3(0, kinds[row] == ToolKind.Bow ? 0.9f : 0.35f, 0);
                // Upright, the flat of the blade towards the camera.
                bool flatInX = kinds[row] is ToolKind.Ax or ToolKind.Pick or ToolKind.Sickle;
                holder.Transform.LocalRotation = kinds[row] == ToolKind.Bow ? Quat.Euler(0, 90, 0) : Quat.Euler(-90f, flatInX ? 90f : 0f, 0);
                SceneObject tool = SceneObject.Instantiate(Models.Tool(kinds[row], i), holder.Transform);
                _ = tool;
            }
    }

    /// <summary>The player at every bag and shoe stage, the two kinds of enemy and the pets.</summary>
    private static void FiguresAndPets()
    {
        MakeCamera(new Vector3(2.6f, 6.5f, -7.5f), new Vector3(2.6f, 0.5f, 3.0f), 50f);
        Place(Scenery.Island("Ground", 8f, 8f, 13, decorate: false), new Vector3(2.6f, 0, 3f));
        for (int s = 0; s < Figures.StageCount; s++)
        {
            // Turned half away so the bag on the back shows.
            SceneObject p = Place(Figures.Player(), new Vector3(s * 1.3f, 0, 0), null, 1f, 35);
            ShowStage(p, s);
        }
        SceneObject sword = Place(Figures.Swordsman(), new Vector3(0.4f, 0, 2.4f), null, 1f, 190);
        Pose(sword, ToolKind.Sword);
        SceneObject archer = Place(Figures.Archer(), new Vector3(2.0f, 0, 2.4f), null, 1f, 170);
        Pose(archer, ToolKind.Bow);
        SceneObject hero = Place(Figures.Player(), new Vector3(3.8f, 0, 2.4f), null, 1f, 180);
        Hold(hero, ToolKind.Pick, 3);
        PetColor[] pets = Enum.GetValues<PetColor>();
        for (int i = 0; i < pets.Length; i++)
            Place(Figures.Pet(pets[i]), new Vector3((i % 4) * 1.5f + 0.4f, 0, 4.4f + (i / 4) * 1.3f), null, 1.2f, 160 + i * 10);
    }

    private static void Buildings()
    {
        MakeCamera(new Vector3(0.5f, 28f, -20f), new Vector3(0.5f, 0, 3f), 50f);
        Place(Scenery.Island("Ground", 9f, 10f, 17), new Vector3(0, 0, 4f));
        AssetType[] goods = [AssetType.Wood, AssetType.Ore, AssetType.Corn, AssetType.Fruit];
        for (int i = 0; i < goods.Length; i++)
            Place(Scenery.Production(goods[i]), new Vector3(-4.5f + (i % 2) * 5.5f, 0, (i / 2) * 4.8f), null, 1f, 180);
        Place(Scenery.Shop(), new Vector3(-4.5f, 0, 9.6f), null, 1f, 180);
        Place(Scenery.PetHouse(), new Vector3(1f, 0, 9.6f), null, 1f, 180);
        Place(Scenery.MissionBoard(), new Vector3(5.6f, 0, 6f), null, 1f, 200);
        SceneObject site = Place(Scenery.Shop(), new Vector3(5.6f, 0, 1f), null, 1f, 180);
        site.Transform.Find("Model")!.SceneObject.SetActive(false);
        Place(Scenery.ConversionDock(), new Vector3(-8.2f, 0.05f, 4f), null, 1f, -90);
        Place(Scenery.Pier(5f), new Vector3(8.9f, 0.05f, 10f), null, 1f, 90);
        Place(Scenery.SellShip(), new Vector3(3.5f, 0, -10.5f), null, 1f, 90);
        Place(Scenery.PirateShip(), new Vector3(-5f, 0, -11f), null, 1f, 60);
    }

    /// <summary>Every effect repeating on a grid: harvest bursts by kind and colour, rewards, smoke, sparkle, hurt, unlock, boom, fire, wake.</summary>
    private static void Effects()
    {
        var effects = new List<SceneObject>();
        foreach (TreeType t in Enum.GetValues<TreeType>()) effects.Add(EffectPresets.TreeHarvest(t));
        foreach (OreType o in Enum.GetValues<OreType>()) effects.Add(EffectPresets.OreHarvest(o));
        effects.Add(EffectPresets.CornHarvest());
        effects.Add(EffectPresets.FruitHarvest());
        effects.Add(EffectPresets.GetCoin());
        foreach (AssetType g in new[] { AssetType.Wood, AssetType.Ore, AssetType.Corn, AssetType.Fruit }) effects.Add(EffectPresets.GetGood(g));
        effects.Add(EffectPresets.Smoke());
        effects.Add(EffectPresets.UpgradeSparkle());
        effects.Add(EffectPresets.HurtFlash());
        effects.Add(EffectPresets.UnlockBurst());
        effects.Add(EffectPresets.Explosion());
        effects.Add(EffectPresets.Fire());
        effects.Add(EffectPresets.WaterWake());
        effects.Add(EffectPresets.CoinStream());
        effects.Add(EffectPresets.Recover());
        const int cols = 4;
        const float dx = 2.2f, dz = 2.4f;
        int rows = (effects.Count + cols - 1) / cols;
        float width = (cols - 1) * dx, depth = (rows - 1) * dz;
        MakeCamera(new Vector3(width / 2, 15f, -7f), new Vector3(width / 2, 0, depth / 2 - 0.5f), 50f);
        Place(Scenery.Island("Ground", width / 2 + 3f, depth / 2 + 3f, 19, decorate: false), new Vector3(width / 2, 0, depth / 2));
        for (int i = 0; i < effects.Count; i++)
        {
            var at = new Vector3((i % cols) * dx, 0.8f, (i / cols) * dz);
            Looping(Place(effects[i], at));
        }
    }

    // ------------------------------------------------------------------ helpers

    private static void MakeCamera(Vector3 position, Vector3 target, float fieldOfView)
    {
        SceneObject cameraObject = new("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(target);
        Camera cam = cameraObject.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.Far = 300f;
    }

    /// <summary>Puts tool <paramref name="kind"/> at <paramref name="index"/> into the figure's hand and raises the arm as the swing does.</summary>
    public static void Hold(SceneObject figure, ToolKind kind, int index)
    {
        Transform holder = figure.Transform.Find(HolderPath(kind))!;
        SceneObject.Instantiate(Models.Tool(kind, index), holder);
        Pose(figure, kind);
    }

    /// <summary>The working arm raised: forward for the bow, up and back for a swing.</summary>
    private static void Pose(SceneObject figure, ToolKind kind)
    {
        string arm = kind == ToolKind.Bow ? FigurePaths.Body + "/ArmL" : FigurePaths.Body + "/ArmR";
        figure.Transform.Find(arm)!.LocalRotation = Quat.Euler(kind == ToolKind.Bow ? -90f : -110f, 0, kind == ToolKind.Bow ? 0 : -10f);
    }

    /// <summary>Shows bag and shoe stage <paramref name="stage"/> of a player figure.</summary>
    private static void ShowStage(SceneObject player, int stage)
    {
        Transform bag = player.Transform.Find(FigurePaths.BagModels)!;
        for (int i = 0; i < bag.ChildCount; i++) bag.GetChild(i).SceneObject.SetActive(i == stage);
        foreach (string leg in new[] { FigurePaths.LegL, FigurePaths.LegR })
        {
            Transform t = player.Transform.Find(leg)!;
            for (int i = 0; i < t.ChildCount; i++)
            {
                SceneObject shoe = t.GetChild(i).SceneObject;
                if (shoe.Name.StartsWith("Shoe_", StringComparison.Ordinal)) shoe.SetActive(shoe.Name == "Shoe_" + stage);
            }
        }
    }

    private static void Looping(SceneObject effect)
    {
        var list = new List<ParticleEffect>();
        effect.GetComponentsInChildren(list);
        foreach (ParticleEffect e in list)
        {
            e.Loop = true;
            e.Play();
        }
    }

    public static string HolderPath(ToolKind kind) => kind switch
    {
        ToolKind.Pick => FigurePaths.Pick,
        ToolKind.Shovel => FigurePaths.Shovel,
        ToolKind.Sickle => FigurePaths.Sickle,
        ToolKind.Sword => FigurePaths.Sword,
        ToolKind.Bow => FigurePaths.Bow,
        _ => FigurePaths.Ax,
    };

    private static SceneObject Place(SceneObject template, Vector3 position, SceneObject? parent = null, float scale = 1f, float yaw = 0)
    {
        SceneObject o = SceneObject.Instantiate(template, parent?.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Quat.Euler(0, yaw, 0);
        o.Transform.LocalScale = new Vector3(scale);
        return o;
    }
}
