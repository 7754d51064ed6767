using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;

namespace HarvestIsles.Content;

/// <summary>
/// The equipment shop on its site: the shop's look, a trigger before its counter that opens the panel once
/// it is built, and a sign over it; the panel's rows are built from the shop's table.
/// </summary>
public static class ShopPrefab
{
    /// <summary>The counter trigger, in front of the shop (the site's front is its local +z).</summary>
    public static readonly Vector3 CheckCentre = new(0f, 1f, 2.3f);

    public static readonly Vector3 CheckSize = new(3.2f, 2f, 1.6f);

    public const float SignHeight = 3.9f;

    public const float SignSize = 80f;

    public static BuildingController Build(SiteBuild build)
    {
        SceneObject root = build.Root;
        SitePrefab.AddModel(root, Scenery.Shop(), SiteKinds.Footprint(SiteKind.Shop) * 0.8f);

        // On the root beside the pay-in trigger, so the shop hears both; each is on only in its own states.
        BoxCollider check = root.AddComponent<BoxCollider>();
        check.IsTrigger = true;
        check.Center = CheckCentre;
        check.Size = CheckSize;

        ShopController shop = root.AddComponent<ShopController>();
        shop.checkCollider = check;
        shop.checkCanvas = Sign(root, build.Scene.Sprites);
        shop.shopData = build.Scene.Data.shop;
        ShopPanel.Build(build.Scene.Hud, build.Scene.Sprites, build.Scene.HudSprites, build.Scene.Data.shop, shop);
        return shop;
    }

    /// <summary>An ax sign over the roof, facing the camera; it grows while the player stands at the counter.</summary>
    private static SceneObject Sign(SceneObject root, SpriteLibrary sprites)
    {
        SceneObject sign = Content.Build.Child(root, "CheckCanvas", new Vector3(0f, SignHeight, 0f));
        SceneObject canvasObj = SceneObject.Create<RectTransform>("Canvas", sign.Transform);
        canvasObj.Transform.LocalScale = new Vector3(BuildingController.CanvasScale);
        ((RectTransform)canvasObj.Transform).SizeDelta = new Vector2(SignSize, SignSize);
        canvasObj.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvasObj.AddComponent<SceneUiRotate>();
        SceneObject iconObj = HudPrefab.Rect(canvasObj.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SignSize, SignSize));
        Image icon = HudPrefab.AddImage(iconObj, sprites.Equipment(EquipmentType.Ax)[1], Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return sign;
    }
}
