using System.Numerics;
using System.Runtime.CompilerServices;
using HarvestIsles.Actors;
using HarvestIsles.Buildings;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Core;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.World;

namespace HarvestIsles.Content;

/// <summary>
/// A conversion dock on its site: the ship ("Model", with the burst "Box", the sailor "Role", the wake
/// "WaterEffect" and the request panel "Canvas"), and the quay with its gangway and crate ("Bridge"), which
/// the player walks out on; the exchange runs while the player stands on the quay's outer part. Everything
/// is laid out in the dock's frame: +z runs out to sea, the ship lies on the side of the quay away from the
/// nearest other dock.
/// </summary>
public static class ResourceConversionPrefab
{
    public const float QuayStart = 0.3f;
    public const float QuayLength = 9.3f;
    public const float QuayHalfWidth = 0.8f;

    /// <summary>Where the walkway starts, back on the site's pad, so it joins the island's ground.</summary>
    public const float WalkwayStart = -1.5f;

    /// <summary>The ship's place beside the quay (x toward the ship's side), its keel a little under the water.</summary>
    public static readonly Vector3 ShipPlace = new(2.3f, -0.35f, 7.6f);

    /// <summary>The crate on the quay's end that takes the goods.</summary>
    public static readonly Vector3 CratePlace = new(0f, 0.1f, 9.05f);

    /// <summary>The exchange trigger: the quay's outer half.</summary>
    public static readonly Vector3 TriggerCenter = new(0f, 1f, 7.2f);
    public static readonly Vector3 TriggerSize = new(2.2f, 2f, 4.6f);

    /// <summary>The request hangs over the ship's quay side, low enough to stay clear of the HUD's counters when the player stands on the quay.</summary>
    public const float CanvasHeight = 3.9f;
    public const float CanvasTowardQuay = 0.8f;
    public const float CanvasScale = 0.01f;
    public const float RowSpacing = 80f;

    private static readonly Vector2 RowSize = new(240f, 72f);
    private static readonly Vector2 RewardSize = new(250f, 84f);
    private static readonly Color PlateColor = new(0.1f, 0.12f, 0.2f, 0.78f);
    private static readonly Color BarBackColor = new(0.1f, 0.12f, 0.2f, 0.85f);
    private static readonly Color BarColor = Color.Hex("#7CF06A");
    private static readonly Color RewardColor = Color.Hex("#FFE27A");

    private static readonly ConditionalWeakTable<SpriteLibrary, SceneObject> RowTemplates = new();
    private static AnimatorController? _sailorController;

    /// <summary>Builds the dock's parts on its site and returns the dock.</summary>
    public static BuildingController Build(SiteBuild build)
    {
        SceneObject root = build.Root;
        float side = SailSide(build.Site, build.Scene.Data.main.buildingSites);
        SpriteLibrary sprites = build.Scene.Sprites;

        SceneObject ship = Ship(root, side, sprites);
        SceneObject bridge = Quay(root, side);

        BoxCollider exchange = root.AddComponent<BoxCollider>();
        exchange.IsTrigger = true;
        exchange.Center = TriggerCenter;
        exchange.Size = TriggerSize;

        ResourceConversion dock = root.AddComponent<ResourceConversion>();
        dock.sailSide = side;
        dock.rowSpacing = RowSpacing;
        dock.exchangeCollider = exchange;
        dock.exchangeBox = bridge.Transform.Find("Crate")!.SceneObject;
        dock.requirementTemplate = RowTemplates.GetValue(sprites, RowTemplate);
        _ = ship;
        return dock;
    }

    /// <summary>
    /// +1 when the ship lies on the dock's −x side of the quay, −1 for +x: the side away from the nearest other
    /// dock, so two docks side by side never sail through each other's quay.
    /// </summary>
    public static float SailSide(BuildingSiteData site, IReadOnlyList<BuildingSiteData> sites)
    {
        BuildingSiteData? nearest = null;
        float best = float.PositiveInfinity;
        foreach (BuildingSiteData other in sites)
        {
            if (other == site || other.kind != SiteKind.Conversion) continue;
            float d = Vector2.DistanceSquared(other.position, site.position);
            if (d >= best) continue;
            best = d;
            nearest = other;
        }
        if (nearest == null) return 1f;
        // The dock's +x on the ground, for its yaw (its +z is Forward).
        Vector2 f = site.Forward;
        var right = new Vector2(f.Y, -f.X);
        return Vector2.Dot(nearest.position - site.position, right) >= 0f ? 1f : -1f;
    }

    private static Vector3 Side(Vector3 p, float side) => p with { X = -p.X * side };

    private static SceneObject Ship(SceneObject root, float side, SpriteLibrary sprites)
    {
        SceneObject ship = Content.Build.Part(root, "Model", BuildingMeshes.CargoShip, Side(ShipPlace, side), 0);
        // Moored bow to the shore; the voyages turn it from there.
        ship.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // In the ship's own frame (turned half round) the quay lies toward +x for side −1 and −x for +1.
        Vector3 crateOnShip = CratePlace - Side(ShipPlace, side) + new Vector3(0f, 0.5f, 0f);
        Content.Build.Attach(ship, EffectPresets.BoxBurst(), "Box", new Vector3(-crateOnShip.X, crateOnShip.Y, -crateOnShip.Z));

        SceneObject role = Content.Build.Child(ship, "Role", new Vector3(0f, 0.5f, 0.6f), new Vector3(0f, -90f * side, 0f));
        SceneObject sailor = SceneObject.Instantiate(Figures.Sailor(), role.Transform);
        sailor.Name = "Sailor";
        role.AddComponent<Animator>().Controller = _sailorController ??= SailorAnimation.Controller();

        Content.Build.Attach(ship, EffectPresets.WaterWake(), "WaterEffect", new Vector3(0f, 0.4f, -2.6f), active: false);
        RequestPanel(ship, side, sprites);
        return ship;
    }

    /// <summary>The quay, the gangway over to the ship and the crate, shown once the dock is built.</summary>
    private static SceneObject Quay(SceneObject root, float side)
    {
        SceneObject bridge = Content.Build.Child(root, "Bridge");
        Content.Build.Part(bridge, "Quay", BuildingMeshes.Pier(QuayLength), new Vector3(0f, 0f, QuayStart));
        SceneObject gangway = Content.Build.Part(bridge, "Gangway", BuildingMeshes.Gangway, Side(new Vector3(0.7f, 0.12f, ShipPlace.Z), side));
        gangway.Transform.LocalEulerAngles = new Vector3(-4f, -90f * side, 0f);
        Content.Build.Part(bridge, "Crate", BuildingMeshes.Crate, CratePlace, 0.45f);
        QuayWalkway walk = bridge.AddComponent<QuayWalkway>();
        walk.halfWidth = QuayHalfWidth;
        walk.from = WalkwayStart;
        walk.to = QuayStart + QuayLength;
        return bridge;
    }

    /// <summary>The request over the ship: the rows of goods above the reward, with the fill of the whole request under it.</summary>
    private static void RequestPanel(SceneObject ship, float side, SpriteLibrary sprites)
    {
        SceneObject canvasObj = SceneObject.Create<RectTransform>("Canvas", ship.Transform);
        canvasObj.Transform.LocalPosition = new Vector3(-CanvasTowardQuay * side, CanvasHeight, 0f);
        canvasObj.Transform.LocalScale = new Vector3(CanvasScale);
        ((RectTransform)canvasObj.Transform).SizeDelta = new Vector2(300f, 420f);
        canvasObj.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvasObj.AddComponent<SceneUiRotate>();
        canvasObj.SetActive(false);

        SceneObject reward = Rect(canvasObj.Transform, "Reward", Vector2.Zero, RewardSize);
        Plate(reward, sprites);
        Picture(reward.Transform, "Icon", new Vector2(-RewardSize.X / 2f + 44f, 0f), 64f, sprites.Money);
        Label(reward.Transform, "Text", new Vector2(28f, 0f), new Vector2(RewardSize.X - 90f, 70f), RewardColor);
        Vector2 barSize = new(RewardSize.X - 30f, 18f);
        Vector2 barAt = new(0f, -RewardSize.Y / 2f - 16f);
        Image back = Rect(reward.Transform, "ProgressBack", barAt, barSize + new Vector2(8f, 8f)).AddComponent<Image>();
        back.Sprite = sprites.SitePlate;
        back.Type = ImageType.Sliced;
        back.Color = BarBackColor;
        back.RaycastTarget = false;
        Image bar = Rect(reward.Transform, "Progress", barAt, barSize).AddComponent<Image>();
        bar.Sprite = sprites.White;
        bar.Color = BarColor;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;

        // The rows stack upward from just above the reward.
        Rect(canvasObj.Transform, "Requirements", new Vector2(0f, RewardSize.Y / 2f + RowSpacing / 2f + 6f), new Vector2(RowSize.X, RowSpacing));
    }

    /// <summary>One row of a request: the good's icon and "given/asked".</summary>
    private static SceneObject RowTemplate(SpriteLibrary sprites)
    {
        SceneObject row = SceneObject.CreateTemplate<RectTransform>("RequirementRow");
        ((RectTransform)row.Transform).Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, RowSize);
        Plate(row, sprites);
        Picture(row.Transform, "Icon", new Vector2(-RowSize.X / 2f + 40f, 0f), 58f, sprites.Wood);
        Label(row.Transform, "Text", new Vector2(26f, 0f), new Vector2(RowSize.X - 84f, 60f), Color.White);
        row.AddComponent<ResourceUiType>();
        return row;
    }

    private static void Plate(SceneObject o, SpriteLibrary sprites)
    {
        Image back = o.AddComponent<Image>();
        back.Sprite = sprites.SitePlate;
        back.Type = ImageType.Sliced;
        back.Color = PlateColor;
        back.RaycastTarget = false;
    }

    private static void Picture(Transform parent, string name, Vector2 at, float size, Sprite sprite)
    {
        Image image = Rect(parent, name, at, new Vector2(size, size)).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
    }

    private static void Label(Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        Text text = Rect(parent, name, at, size).AddComponent<Text>();
        text.FontSize = 52;
        text.Bold = true;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.BestFit = true;
        text.MaxSize = 52;
        text.MinSize = 28;
        text.RaycastTarget = false;
    }

    private static SceneObject Rect(Transform parent, string name, Vector2 at, Vector2 size)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)o.Transform).Anchor(new Vector2(0.5f, 0.5f), at, size);
        return o;
    }
}
