using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Content;

/// <summary>
/// The parts every building site has, whatever stands on it: the pad ("Site"), the blocking volume ("Coll"),
/// the trigger the player pays in (on the site's own object), and the plates over it ("BuildCanvas" with
/// "Content/NeedGold" and "Content/Lock", each holding "Icon" and "Text", and the fill ring "Content/Progress").
/// </summary>
public static class SitePrefab
{
    /// <summary>Canvas units of the plate; the canvas shows them at <see cref="BuildingController.CanvasScale"/> world units each.</summary>
    public static readonly Vector2 PlateSize = new(250f, 96f);

    /// <summary>How far the trigger reaches beyond the pad, so the player pays standing at its edge.</summary>
    public const float TriggerMargin = 0.9f;

    /// <summary>The blocking volume covers this share of the pad; the player stands on the rest, inside the trigger.</summary>
    public const float CollShare = 0.55f;

    public const float CanvasHeight = 2.6f;

    private static readonly Color PlateColor = new(0.1f, 0.12f, 0.2f, 0.72f);
    private static readonly Color PriceColor = Color.Hex("#FFE27A");
    private static readonly Color RingColor = Color.Hex("#7CF06A");

    /// <summary>Adds the common parts to the empty site root <paramref name="root"/> of a site of <paramref name="size"/> (pad width × depth).</summary>
    public static void AddSiteParts(SceneObject root, Vector2 size, SpriteLibrary sprites)
    {
        Build.Part(root, "Site", BuildingMeshes.SitePad(size.X, size.Y));
        SceneObject collObj = Build.Child(root, "Coll");
        BoxCollider coll = collObj.AddComponent<BoxCollider>();
        coll.Size = new Vector3(size.X * CollShare, 2f, size.Y * CollShare);
        coll.Center = new Vector3(0f, 1f, 0f);
        BoxCollider trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(size.X + TriggerMargin * 2f, 2f, size.Y + TriggerMargin * 2f);
        trigger.Center = new Vector3(0f, 1f, 0f);
        AddCanvas(root, sprites);
    }

    private static void AddCanvas(SceneObject root, SpriteLibrary sprites)
    {
        SceneObject canvasObj = SceneObject.Create<RectTransform>("BuildCanvas", root.Transform);
        canvasObj.Transform.LocalPosition = new Vector3(0f, CanvasHeight, 0f);
        canvasObj.Transform.LocalScale = new Vector3(BuildingController.CanvasScale);
        ((RectTransform)canvasObj.Transform).SizeDelta = PlateSize;
        canvasObj.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvasObj.AddComponent<SceneUiRotate>();
        PlateClearOfHud keeper = canvasObj.AddComponent<PlateClearOfHud>();
        keeper.height = CanvasHeight;
        keeper.halfPlate = PlateSize.Y / 2f * BuildingController.CanvasScale;
        SceneObject content = Rect(canvasObj.Transform, "Content", Vector2.Zero, PlateSize);
        Plate(content.Transform, "NeedGold", sprites.Money, sprites);
        Plate(content.Transform, "Lock", sprites.Padlock, sprites);
        // The ring closes around the plate's icon while the player waits to pay.
        SceneObject ring = Rect(content.Transform, "Progress", IconCentre, new Vector2(110f, 110f));
        Image fill = ring.AddComponent<Image>();
        fill.Sprite = sprites.SiteRing;
        fill.Color = RingColor;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2; // from the top, clockwise
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
    }

    private static readonly Vector2 IconCentre = new(-PlateSize.X / 2f + PlateSize.Y / 2f, 0f);

    private static void Plate(Transform content, string name, Sprite icon, SpriteLibrary sprites)
    {
        SceneObject plate = Rect(content, name, Vector2.Zero, PlateSize);
        Image back = plate.AddComponent<Image>();
        back.Sprite = sprites.SitePlate;
        back.Type = ImageType.Sliced;
        back.Color = PlateColor;
        back.RaycastTarget = false;
        Image iconImage = Rect(plate.Transform, "Icon", IconCentre, new Vector2(76f, 76f)).AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.RaycastTarget = false;
        float left = PlateSize.Y;
        SceneObject textObj = Rect(plate.Transform, "Text", new Vector2(left / 2f, 0f), new Vector2(PlateSize.X - left - 12f, PlateSize.Y - 12f));
        Text text = textObj.AddComponent<Text>();
        text.FontSize = 60;
        text.Bold = true;
        text.Color = PriceColor;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.BestFit = true;
        text.MaxSize = 60;
        text.MinSize = 30;
        text.RaycastTarget = false;
    }

    private static SceneObject Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)o.Transform).Anchor(new Vector2(0.5f, 0.5f), pos, size);
        return o;
    }

    /// <summary>
    /// The building's look as child "Model" of <paramref name="root"/>, copied from <paramref name="template"/>
    /// (a building template with its own pad "Site", which the site already has), with a solid volume of
    /// <paramref name="solid"/> (width × depth; zero for none) so the built building blocks the way.
    /// </summary>
    public static SceneObject AddModel(SceneObject root, SceneObject template, Vector2 solid)
    {
        SceneObject model = SceneObject.Instantiate(template, root.Transform);
        model.Name = "Model";
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.Find("Site")?.SceneObject.SetActive(false);
        if (solid.X > 0f && solid.Y > 0f)
        {
            BoxCollider box = model.AddComponent<BoxCollider>();
            box.Size = new Vector3(solid.X, 2f, solid.Y);
            box.Center = new Vector3(0f, 1f, 0f);
        }
        return model;
    }

    /// <summary>A sign over a built building (an icon on a world canvas facing the camera); it grows while the player stands at the building.</summary>
    public static SceneObject Sign(SceneObject root, Sprite icon, float height, float size = 150f)
    {
        SceneObject sign = Build.Child(root, "CheckCanvas", new Vector3(0f, height, 0f));
        SceneObject canvasObj = SceneObject.Create<RectTransform>("Canvas", sign.Transform);
        canvasObj.Transform.LocalScale = new Vector3(BuildingController.CanvasScale);
        ((RectTransform)canvasObj.Transform).SizeDelta = new Vector2(size, size);
        canvasObj.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvasObj.AddComponent<SceneUiRotate>();
        SceneObject iconObj = Rect(canvasObj.Transform, "Icon", Vector2.Zero, new Vector2(size, size));
        Image image = iconObj.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        sign.SetActive(false);
        return sign;
    }
}
