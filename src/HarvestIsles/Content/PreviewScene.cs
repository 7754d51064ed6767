using HarvestIsles.Core;
using System.Numerics;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>
/// A look at the content without the game's logic: the home island with nodes of every kind, a few
/// buildings, the pier and ferry, the player with a pet, and a combat island with pirates off its shore.
/// Used as the start scene until the game's own scene is assembled, and by the render smoke test.
/// </summary>
public static class PreviewScene
{
    /// <summary>Where the preview's camera looks from and at (the player stands at the origin).</summary>
    public static readonly Vector3 CameraPosition = new(0, 21f, -17.5f);
    public static readonly Vector3 CameraTarget = new(0, 0, 1.5f);

    /// <summary>The tool shown in the player's hand (null: none).</summary>
    public static ToolKind? HeldTool { get; set; } = ToolKind.Ax;

    /// <summary>Model index of the held tool.</summary>
    public static int ToolIndex { get; set; } = 2;

    public static void Build(GameScene scene)
    {
        _ = scene;
        SceneObject cameraObject = new("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        cameraObject.AddComponent<Camera>().FieldOfView = 40f;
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

        // Buildings along the south side, paths and a fence.
        Place(Scenery.Shop(), new Vector3(-5.8f, 0, -4.2f), home, 1f, 200);
        Place(Scenery.Production(AssetType.Wood), new Vector3(6.0f, 0, -2.8f), home, 1f, 155);
        SceneObject site = Place(Scenery.PetHouse(), new Vector3(5.2f, 0, -8.6f), home, 1f, 170);
        site.Transform.Find("Model")!.SceneObject.SetActive(false);
        Place(Scenery.MissionBoard(), new Vector3(-2.0f, 0, -9.0f), home, 1f, 190);
        Place(Models.Prop("Barrel", BuildingMeshes.Barrel, 0.35f), new Vector3(-3.4f, 0, -2.6f), home);
        Place(Models.Prop("Barrel", BuildingMeshes.Barrel, 0.35f), new Vector3(-3.0f, 0, -3.2f), home);
        SceneObject fence = Place(Models.Prop("Fence", BuildingMeshes.Fence(4.8f)), new Vector3(4.9f, 0, 2.2f), home);
        _ = fence;

        // Pier on the east shore with the ferry.
        Place(Scenery.Pier(5f), new Vector3(11.2f, 0.05f, -1.5f), home, 1f, 90);
        // The conversion dock on the west shore.
        Place(Scenery.ConversionDock(), new Vector3(-10.6f, 0.05f, -2f), home, 1f, -90);

        // The player with an ax in hand and the pet beside.
        SceneObject player = Place(Figures.Player(), Vector3.Zero, null, 1f, 200);
        if (HeldTool is ToolKind kind)
        {
            Transform holder = player.Transform.Find(HolderPath(kind))!;
            SceneObject.Instantiate(Models.Tool(kind, ToolIndex), holder);
            // Raise the working arm as the swing does, so the tool shows.
            string arm = kind == ToolKind.Bow ? FigurePaths.Body + "/ArmL" : FigurePaths.Body + "/ArmR";
            player.Transform.Find(arm)!.LocalRotation = Quat.Euler(kind == ToolKind.Bow ? -90f : -45f, 0, 0);
        }
        Place(Figures.Pet(PetColor.Ginger), new Vector3(-1.6f, 0, 0.6f), null, 1f, 160);

        // A combat island to the north with a pirate ship and guards.
        SceneObject combat = Place(Scenery.Island("CombatIsland", 8f, 7f, 11), new Vector3(2f, 0, 33f));
        Place(Models.Tree(TreeType.Purple, 5), new Vector3(-3, 0, -1), combat, 0.8f);
        Place(Models.Ore(OreType.Red, 5), new Vector3(2.5f, 0, 1.5f), combat, 0.65f);
        Place(Figures.Swordsman(), new Vector3(0.5f, 0, -3.5f), combat, 1f, 180);
        Place(Figures.Archer(), new Vector3(4f, 0, -2f), combat, 1f, 200);
        SceneObject pirate = Place(Scenery.PirateShip(), new Vector3(-12f, 0, 30f), null, 1f, 60);
        pirate.Transform.Find("Model/FireEffect")!.SceneObject.SetActive(true);
        SceneObject pier = home.Transform.Find("Pier")!.SceneObject;
        pier.Transform.Find("Ship/WaterEffect")!.SceneObject.SetActive(true);
        // A harvest burst over the grove and sparkles at the shop, repeating so they are always in the picture.
        Looping(Place(EffectPresets.TreeHarvest(TreeType.Green), new Vector3(-6.5f, 1.75f, 4f), home));
        Looping(Place(EffectPresets.UpgradeSparkle(), new Vector3(-5.8f, 0.2f, -2.2f), home));
        Place(Scenery.SellShip(), new Vector3(-3f, 0, -20f), null, 1f, 90);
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
