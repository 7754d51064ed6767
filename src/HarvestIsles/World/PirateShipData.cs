using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Content;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.World;

/// <summary>
/// A pirate ship off a combat island: where it lies (relative to the level's root), the way its bow points (by
/// default at the island's centre, so its reward box lands ashore), whether it is the main ship that comes back,
/// and which of its deck posts hold archers.
/// </summary>
public sealed class PirateShipData
{
    /// <summary>The hull's centre keeps this far off the walkable shore.</summary>
    public const float ShoreClearance = 3.5f;

    /// <summary>Where the box lands, ahead of the bow (the ship's "CreatePos").</summary>
    public static readonly Vector3 BoxLanding = new(0f, 0f, 6.5f);

    public Vector2 position;
    public float yaw;
    public bool isMain;
    public List<bool> archers = new();

    /// <summary>The ships of a level, each in open water with its box landing on the walkable ground.</summary>
    public static List<PirateShipData> ReadList(DataReader level, IslandShape island)
    {
        var list = new List<PirateShipData>();
        if (!level.Has("pirateShips")) return list;
        foreach (DataReader item in level["pirateShips"].Items())
        {
            Vector2 p = item["position"].Vector2();
            Vector2 toCentre = island.center - p;
            float facing = MathF.Atan2(toCentre.X, toCentre.Y) * 180f / MathF.PI;
            var ship = new PirateShipData
            {
                position = p,
                yaw = item.FloatOr("yaw", facing, -360f, 360f),
                isMain = item.BoolOr("isMain", false),
            };
            if (item.Has("archers"))
            {
                foreach (DataReader a in item["archers"].Items()) ship.archers.Add(a.Bool());
            }
            if (island.Contains(p, -(IslandShape.Beach + ShoreClearance))) throw item["position"].Error($"the ship at ({p.X}, {p.Y}) lies within {ShoreClearance} of the shore; it must lie in open water");
            Vector2 land = ship.Landing;
            if (!island.Contains(land, -IslandShape.Beach * IslandShape.WalkableBeach)) throw item["position"].Error($"the ship at ({p.X}, {p.Y}) throws its reward box to ({land.X:0.#}, {land.Y:0.#}), into the water; turn its bow ('yaw') to the island or bring it closer");
            list.Add(ship);
        }
        return list;
    }

    /// <summary>Where its reward box comes down, on the level's ground.</summary>
    public Vector2 Landing
    {
        get
        {
            float a = yaw * MathF.PI / 180f;
            return position + new Vector2(MathF.Sin(a), MathF.Cos(a)) * BoxLanding.Z;
        }
    }

    /// <summary>A ship ready to fight: the model with its controller, its floating bar and its hit volume marked as an enemy.</summary>
    public static SceneObject Template(SceneObject healthBar)
    {
        SceneObject root = Scenery.PirateShip();
        root.Transform.Find("CreatePos")!.LocalPosition = BoxLanding;
        root.AddComponent<HealthBar>().healthUiTemplate = healthBar;
        root.Transform.Find("HitBox")!.SceneObject.AddComponent<ObjectTypeController>().objType = ObjectType.Enemy;
        root.AddComponent<PirateController>();
        return root;
    }

    /// <summary>The ships of a level under its child "PirateShips".</summary>
    public static void Place(Transform levelRoot, List<PirateShipData> ships, SceneObject template)
    {
        if (ships.Count == 0) return;
        var parent = new SceneObject("PirateShips", levelRoot);
        for (int i = 0; i < ships.Count; i++)
        {
            PirateShipData d = ships[i];
            SceneObject ship = SceneObject.Instantiate(template, parent.Transform);
            ship.Name = $"PirateShip{i:00}";
            ship.Transform.LocalPosition = new Vector3(d.position.X, 0f, d.position.Y);
            ship.Transform.LocalEulerAngles = new Vector3(0f, d.yaw, 0f);
            PirateController c = ship.GetComponent<PirateController>()!;
            c.isMain = d.isMain;
            c.enemiesIsArcher = new List<bool>(d.archers);
        }
    }
}
