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
        // An ax sign over the roof; it grows while the player stands at the counter.
        shop.checkCanvas = SitePrefab.Sign(root, build.Scene.Sprites.Equipment(EquipmentType.Ax)[1], SignHeight, SignSize);
        shop.shopData = build.Scene.Data.shop;
        ShopPanel.Build(build.Scene.Hud, build.Scene.Sprites, build.Scene.HudSprites, build.Scene.Data.shop, shop);
        return shop;
    }
}
