using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;

namespace HarvestIsles.Content;

/// <summary>The merchant boat at its mooring: the boat, a sign over it, a trigger reaching onto the beach, and the sell panel's content.</summary>
public static class SellShipPrefab
{
    /// <summary>The trigger reaches from the boat to the beach, so the player steps onto the boat from the sand.</summary>
    public static readonly Vector3 TriggerSize = new(7f, 2f, 7f);

    public static void Build(SiteBuild build)
    {
        SceneObject root = build.Root;
        SceneObject boat = SceneObject.Instantiate(Scenery.SellShip(), root.Transform);
        boat.Transform.LocalPosition = Vector3.Zero;
        // The template's own parts become the ship's children, where the ship's code looks for them.
        while (boat.Transform.ChildCount > 0) boat.Transform.GetChild(0).SetParent(root.Transform, false);
        SceneObject.Destroy(boat);
        root.Transform.Find("Ship")!.SceneObject.SetActive(false);
        Transform check = root.Transform.Find("Check")!;
        SitePrefab.Sign(check.SceneObject, build.Scene.Sprites.Money, 0f).SetActive(true);

        BoxCollider trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = TriggerSize;
        trigger.Center = new Vector3(0f, 1f, 0f);

        SellShip ship = root.AddComponent<SellShip>();
        (ship.rewardText, ship.adBtn) = HudPrefab.SellContent(build.Scene.Hud, build.Scene.Sprites);
        Transform content = build.Scene.Hud.Menu.sellDetail!.Transform.Find("Content")!;
        content.Find("Close")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(ship.CloseSellDetail);
        if (content.Find("NoThanks") is { } noThanks)
        {
            // The link's label is what a tap lands on.
            if (noThanks.SceneObject.GetComponent<Text>() is { } label) label.RaycastTarget = true;
            noThanks.SceneObject.GetComponent<Button>()?.OnClick.AddListener(ship.CloseSellDetail);
        }
        build.Scene.GameManager.sellShip = ship;
    }
}
