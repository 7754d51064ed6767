using System.Numerics;

namespace HarvestIsles.World;

/// <summary>The two kinds of island guard.</summary>
public enum EnemyKind
{
    Swordsman = 0,
    Archer = 1,
}

/// <summary>A guard of a combat island: its kind, its post on the grass and the way it faces there.</summary>
public sealed class EnemyData
{
    /// <summary>Guards stand at least this far from the landing point, so the player lands (and revives) in peace.</summary>
    public const float LandingClearance = 6f;

    /// <summary>And this far from any node, so a guard never stands inside a tree.</summary>
    public const float NodeClearance = 1.2f;

    /// <summary>The player must be able to come this close to a guard to fight it.</summary>
    public const float FightReach = 1.2f;

    public EnemyKind kind;
    public Vector2 position;
    public float yaw;

    public static EnemyData Read(DataReader r) => new()
    {
        kind = r["kind"].Enum<EnemyKind>(),
        position = r["position"].Vector2(),
        yaw = r.FloatOr("yaw", 180f),
    };

    /// <summary>The guards of a level, each on the grass, clear of the landing point and the nodes, where the player can get at it.</summary>
    public static List<EnemyData> ReadList(DataReader level, IslandShape island, List<NodeData> nodes, Vector2 landing, IslandReach reach)
    {
        var list = new List<EnemyData>();
        if (!level.Has("enemies")) return list;
        foreach (DataReader item in level["enemies"].Items())
        {
            EnemyData e = Read(item);
            Vector2 p = e.position;
            if (!island.Contains(p, 0.6f)) throw item["position"].Error($"the guard at ({p.X}, {p.Y}) stands in the water, off the island");
            if (Vector2.Distance(p, landing) < LandingClearance) throw item["position"].Error($"the guard at ({p.X}, {p.Y}) stands within {LandingClearance} of the landing point ({landing.X}, {landing.Y})");
            foreach (NodeData n in nodes)
            {
                if (Vector2.Distance(p, n.position) < NodeClearance) throw item["position"].Error($"the guard at ({p.X}, {p.Y}) stands inside the node at ({n.position.X}, {n.position.Y})");
            }
            if (!reach.Reaches(p, FightReach)) throw item["position"].Error($"the guard at ({p.X}, {p.Y}) cannot be reached from the landing point: nodes or the water wall it off");
            list.Add(e);
        }
        return list;
    }
}
