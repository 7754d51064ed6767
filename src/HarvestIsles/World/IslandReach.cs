using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Content.Meshes;

namespace HarvestIsles.World;

/// <summary>
/// Where the player can walk on an island from one start point: the walkable ground (grass and the walkable
/// part of the beach, clear of the shore) minus the solid trunks of the nodes, flooded from the start. Used
/// once at load time, so a designer's island whose nodes wall off a corner is refused before anyone plays it.
/// </summary>
public sealed class IslandReach
{
    /// <summary>Grid resolution; fine enough that a gap the player's body fits through shows as a gap.</summary>
    public const float CellSize = 0.25f;

    /// <summary>The player's body radius: trunks keep its centre this much further away.</summary>
    public const float BodyRadius = 0.4f;

    private readonly Vector2 _min;
    private readonly int _width, _depth;
    private readonly bool[] _reached;

    private IslandReach(Vector2 min, int width, int depth)
    {
        _min = min;
        _width = width;
        _depth = depth;
        _reached = new bool[width * depth];
    }

    /// <summary>
    /// Floods the island <paramref name="shape"/> (its points are relative to <paramref name="origin"/>, like the
    /// nodes) from <paramref name="start"/>; false when the start itself is not on walkable ground.
    /// </summary>
    public static bool TryFlood(IslandShape shape, IReadOnlyList<NodeData> nodes, Vector2 start, out IslandReach reach, IReadOnlyList<(Vector2 Centre, float Radius)>? solids = null)
    {
        float sand = WalkableSand;
        Vector2 half = shape.radius * (1f + 0.1f) + new Vector2(sand + CellSize);
        Vector2 min = shape.center - half;
        int width = (int)MathF.Ceiling(half.X * 2 / CellSize), depth = (int)MathF.Ceiling(half.Y * 2 / CellSize);
        reach = new IslandReach(min, width, depth);
        var open = new bool[width * depth];
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++) open[z * width + x] = OnGround(shape, sand, reach.CellCentre(x, z));
        }
        foreach (NodeData n in nodes) reach.Block(open, n.position, Models.NodeColliderRadius(n.type) + BodyRadius);
        if (solids != null)
        {
            foreach ((Vector2 centre, float radius) in solids) reach.Block(open, centre, radius + BodyRadius);
        }

        int first = reach.CellOf(start);
        if (first < 0 || !open[first]) return false;
        var queue = new int[width * depth];
        int head = 0, tail = 0;
        queue[tail++] = first;
        reach._reached[first] = true;
        while (head < tail)
        {
            int c = queue[head++];
            int cx = c % width, cz = c / width;
            for (int d = 0; d < 4; d++)
            {
                int nx = cx + (d == 0 ? 1 : d == 1 ? -1 : 0), nz = cz + (d == 2 ? 1 : d == 3 ? -1 : 0);
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                int n = nz * width + nx;
                if (!open[n] || reach._reached[n]) continue;
                reach._reached[n] = true;
                queue[tail++] = n;
            }
        }
        return true;
    }

    /// <summary>How far from walkable ground a pier's foot may stand and still be stepped onto.</summary>
    public const float PierStep = 2.5f;

    /// <summary>How close the player must come to a pickup to walk into it.</summary>
    public const float PickupReach = 1f;

    /// <summary>
    /// Refuses an island on which a player starting at <paramref name="start"/> cannot stand (<paramref name="offIsland"/>
    /// says so at <paramref name="startPlace"/>), or from there cannot come within <paramref name="workReach"/> of every node's trunk, walk into every
    /// pickup and step onto every pier foot given (points relative to the same origin as the nodes), with the
    /// nodes' trunks and any other <paramref name="solids"/> (round, by centre and radius) in the way.
    /// </summary>
    public static IslandReach Check(DataReader file, IslandShape shape, DataReader startPlace, string offIsland, Vector2 start, float workReach,
        List<NodeData> nodes, List<PickupData> pickups, IReadOnlyList<(string Pier, Vector2 Foot)> piers, IReadOnlyList<(Vector2 Centre, float Radius)>? solids = null)
    {
        if (!TryFlood(shape, nodes, start, out IslandReach reach, solids)) throw startPlace.Error(offIsland);
        if (nodes.Count > 0)
        {
            List<DataReader> items = file["nodes"].Items();
            for (int i = 0; i < nodes.Count; i++)
            {
                Vector2 p = nodes[i].position;
                if (!reach.Reaches(p, Models.NodeColliderRadius(nodes[i].type) + workReach))
                    throw items[i]["position"].Error($"the node at ({p.X}, {p.Y}) cannot be reached from ({start.X}, {start.Y}): other nodes, buildings or the water wall it off");
            }
        }
        if (pickups.Count > 0)
        {
            List<DataReader> items = file["pickups"].Items();
            for (int i = 0; i < pickups.Count; i++)
            {
                Vector2 p = pickups[i].position;
                if (!reach.Reaches(p, PickupReach)) throw items[i]["position"].Error($"the pickup at ({p.X}, {p.Y}) cannot be reached from ({start.X}, {start.Y})");
            }
        }
        foreach ((string pier, Vector2 foot) in piers)
        {
            if (!reach.Reaches(foot, PierStep))
                throw file["island"].Error($"the pier \"{pier}\" at ({foot.X}, {foot.Y}) is not on this island's shore, so the player could never board its ferry");
        }
        return reach;
    }

    /// <summary>True when some reached point lies within <paramref name="distance"/> of <paramref name="point"/>.</summary>
    public bool Reaches(Vector2 point, float distance)
    {
        (int x0, int x1, int z0, int z1) = CellsAround(point, distance);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (_reached[z * _width + x] && Vector2.DistanceSquared(CellCentre(x, z), point) <= distance * distance) return true;
            }
        }
        return false;
    }

    /// <summary>How far past the grass agents may walk: the walkable beach, less the clearance they keep from the water.</summary>
    private static float WalkableSand => IslandShape.Beach * IslandShape.WalkableBeach - IslandGround.ShoreMargin;

    /// <summary>True when <paramref name="p"/> (relative to the island's parent) is ground agents may stand on, nodes aside.</summary>
    public static bool OnGround(IslandShape shape, Vector2 p) => OnGround(shape, WalkableSand, p);

    /// <summary>On the ground agents may use: inside the wavy outline, the walkable beach included, clear of the water's edge.</summary>
    private static bool OnGround(IslandShape shape, float sand, Vector2 p)
    {
        Vector2 q = p - shape.center;
        // The outline is written by the ellipse's own angle; near enough to find the reach of the shore at q.
        float a = MathF.Atan2(q.Y * shape.radius.X, q.X * shape.radius.Y);
        float o = IslandMeshes.Outline(a, shape.seed);
        float rx = shape.radius.X * o + sand, rz = shape.radius.Y * o + sand;
        return (q.X * q.X) / (rx * rx) + (q.Y * q.Y) / (rz * rz) <= 1f;
    }

    private void Block(bool[] open, Vector2 centre, float radius)
    {
        (int x0, int x1, int z0, int z1) = CellsAround(centre, radius);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (Vector2.DistanceSquared(CellCentre(x, z), centre) < radius * radius) open[z * _width + x] = false;
            }
        }
    }

    /// <summary>The grid's cells (first and last column, first and last row) that a circle can touch.</summary>
    private (int X0, int X1, int Z0, int Z1) CellsAround(Vector2 p, float r) => (
        Math.Max(0, (int)MathF.Floor((p.X - r - _min.X) / CellSize)),
        Math.Min(_width - 1, (int)MathF.Floor((p.X + r - _min.X) / CellSize)),
        Math.Max(0, (int)MathF.Floor((p.Y - r - _min.Y) / CellSize)),
        Math.Min(_depth - 1, (int)MathF.Floor((p.Y + r - _min.Y) / CellSize)));

    private Vector2 CellCentre(int x, int z) => _min + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    private int CellOf(Vector2 p)
    {
        int x = (int)MathF.Floor((p.X - _min.X) / CellSize), z = (int)MathF.Floor((p.Y - _min.Y) / CellSize);
        return x < 0 || z < 0 || x >= _width || z >= _depth ? -1 : z * _width + x;
    }
}
