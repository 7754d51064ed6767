using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.UI;

namespace HarvestIsles.Content;

/// <summary>The mission board on its site: the board, a trigger before it that opens the missions once it is built, and a sign over it.</summary>
public static class MissionPrefab
{
    /// <summary>Before the board (the site's front is its local +z): the player stands here to read it.</summary>
    public static readonly Vector3 CheckCentre = new(0f, 1f, 1.5f);

    public static readonly Vector3 CheckSize = new(3f, 2f, 1.4f);

    public const float SignHeight = 3.4f;

    public static BuildingController Build(SiteBuild build)
    {
        SceneObject root = build.Root;
        SitePrefab.AddModel(root, Scenery.MissionBoard(), SiteKinds.Footprint(SiteKind.Mission) * 0.6f);
        // On the root beside the pay-in trigger, so the board hears both; each is on only in its own states.
        BoxCollider check = root.AddComponent<BoxCollider>();
        check.IsTrigger = true;
        check.Center = CheckCentre;
        check.Size = CheckSize;

        Mission board = root.AddComponent<Mission>();
        board.checkCollider = check;
        board.checkCanvas = SitePrefab.Sign(root, build.Scene.Hud.Sprites.Flag, SignHeight);
        board.missionData = build.Scene.Data.missions;
        board.content = build.Scene.Hud.Menu.missionDetail?.Transform.Find("Content/ScrollView/List")?.SceneObject;
        board.itemTemplate = HudPrefab.MissionRow(build.Scene.Sprites, build.Scene.Hud.Sprites);
        board.rowPitch = HudPrefab.MissionRowSize.Y + 20f;
        return board;
    }
}
