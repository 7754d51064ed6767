using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>What a kind's builder gets: the site's root (placed, with its pad, colliders and plates), the designer's entry and the scene being built.</summary>
public sealed class SiteBuild
{
    public SiteBuild(SceneObject root, BuildingSiteData site, MainSceneBuilder scene)
    {
        Root = root;
        Site = site;
        Scene = scene;
    }

    public SceneObject Root { get; }

    public BuildingSiteData Site { get; }

    public MainSceneBuilder Scene { get; }
}

/// <summary>
/// Adds a kind's look and behaviour to its site: the child "Model" and the building component (a
/// <see cref="BuildingController"/> or a subclass of it), which it returns. The site's pad, colliders and
/// plates are already there, and its record, colliders and island are wired after it returns.
/// </summary>
public delegate BuildingController SiteBuilder(SiteBuild build);

/// <summary>
/// How each kind of site is built. A kind with its own building registers its builder in <see cref="Builders"/>;
/// until it does, its site gets the kind's model and the plain base building (it can be paid for and appears).
/// The site itself (place, price, record) never depends on the kind's builder.
/// </summary>
public static class SiteKinds
{
    private static readonly Dictionary<SiteKind, SiteBuilder> Builders = new()
    {
        [SiteKind.Conversion] = ResourceConversionPrefab.Build,
        [SiteKind.Mission] = MissionPrefab.Build,
        [SiteKind.Shop] = ShopPrefab.Build,
        [SiteKind.PetHouse] = PetPrefab.Build,
        [SiteKind.Production] = ProductionPrefab.Build,
    };

    /// <summary>
    /// Builds what stands at the sell ship's mooring, under the empty root placed there. Until the sell ship
    /// itself is built here, the mooring stays an empty place.
    /// </summary>
    public static readonly Action<SiteBuild> BuildMooring = SellShipPrefab.Build;

    /// <summary>The pad of each kind, width × depth (local x × z); sites are checked against it and keep it whoever builds them.</summary>
    public static Vector2 Footprint(SiteKind kind) => kind switch
    {
        SiteKind.Conversion => new Vector2(3.4f, 2.6f),
        SiteKind.Production => new Vector2(4.2f, 3.6f),
        SiteKind.Shop => new Vector2(4.4f, 3.6f),
        SiteKind.PetHouse => new Vector2(4f, 3.4f),
        SiteKind.Mission => new Vector2(3f, 2f),
        _ => Vector2.Zero,
    };

    public static SiteBuilder BuilderFor(SiteKind kind) => Builders.TryGetValue(kind, out SiteBuilder? b) ? b : PlainBuilding;

    /// <summary>The kind's model from the scenery and the base building: the state machine and the pay-in, nothing more.</summary>
    public static BuildingController PlainBuilding(SiteBuild build)
    {
        BuildingSiteData site = build.Site;
        Vector2 pad = Footprint(site.kind);
        switch (site.kind)
        {
            // A dock's quay and ship stand over the water; the pad itself stays walkable.
            case SiteKind.Conversion: SitePrefab.AddModel(build.Root, Scenery.ConversionDock(), Vector2.Zero); break;
            case SiteKind.Production: SitePrefab.AddModel(build.Root, Scenery.Production(site.good), pad * 0.8f); break;
            case SiteKind.Shop: SitePrefab.AddModel(build.Root, Scenery.Shop(), pad * 0.8f); break;
            case SiteKind.PetHouse: SitePrefab.AddModel(build.Root, Scenery.PetHouse(), pad * 0.8f); break;
            case SiteKind.Mission: SitePrefab.AddModel(build.Root, Scenery.MissionBoard(), pad * 0.6f); break;
        }
        return build.Root.AddComponent<BuildingController>();
    }

    /// <summary>Builds the site <paramref name="site"/> as a direct child of the island <paramref name="island"/>; the building, or null for the mooring.</summary>
    public static BuildingController? Build(BuildingSiteData site, Transform island, MainSceneBuilder scene)
    {
        var root = new SceneObject(site.id, island);
        root.Transform.Position = new Vector3(site.position.X, 0f, site.position.Y);
        root.Transform.EulerAngles = new Vector3(0f, site.yaw, 0f);
        var build = new SiteBuild(root, site, scene);
        if (site.kind == SiteKind.SellShip)
        {
            BuildMooring(build);
            return null;
        }
        SitePrefab.AddSiteParts(root, Footprint(site.kind), scene.Sprites);
        BuildingController building = BuilderFor(site.kind)(build);
        building.buildData = site.ToBuildData();
        building.coll = root.Transform.Find("Coll")?.SceneObject.GetComponent<Platform.Physics.Collider>();
        building.trigger = root.GetComponent<Platform.Physics.Collider>();
        return building;
    }
}
