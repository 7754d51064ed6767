using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Content.Meshes;

namespace HarvestIsles.World;

/// <summary>
/// Checks that the designer's building sites fit the home island: each building on the grass, clear of
/// the nodes, the pier, the tools, the player's landing places and the other sites; each dock's quay
/// out over the water; the sell ship's mooring in the water by the beach.
/// </summary>
public static class SiteLayout
{
    /// <summary>Room kept around a node (its trunk and the player working it).</summary>
    public const float NodeClearance = 0.9f;

    /// <summary>Room kept around a tool lying on the ground and around the places the player is put.</summary>
    public const float SpotClearance = 1.0f;

    /// <summary>A pier's foot and the step inland keep this much room, so the way onto the ferry stays open.</summary>
    public const float PierClearance = 1.6f;

    /// <summary>How far from a dock's centre its quay and ship reach out along the dock's front.</summary>
    public const float QuayReach = 6f;

    /// <summary>A mooring lies at most this far out beyond the beach, so the player can reach the ship from the sand.</summary>
    public const float MooringReach = 3f;

    public static void Check(MainSceneData data, DataReader list)
    {
        List<DataReader> items = list.Items();
        List<BuildingSiteData> sites = data.buildingSites;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int moorings = 0;
        for (int i = 0; i < sites.Count; i++)
        {
            BuildingSiteData s = sites[i];
            DataReader at = items[i];
            if (!ids.Add(s.id)) throw at["id"].Error($"the id \"{s.id}\" is already used by another site; ids must be unique");
            if (s.kind == SiteKind.SellShip)
            {
                if (++moorings > 1) throw at["kind"].Error("there is room for one sell ship; a second SellShip site is not needed");
                CheckMooring(data.island, s, at);
                continue;
            }
            CheckOnGrass(data.island, s, at);
            CheckClearOf(data, s, at);
            for (int j = 0; j < i; j++)
            {
                BuildingSiteData other = sites[j];
                if (other.kind == SiteKind.SellShip) continue;
                float room = Radius(s) + Radius(other);
                if (Vector2.Distance(s.position, other.position) < room) throw at["position"].Error($"the site \"{s.id}\" overlaps the site \"{other.id}\" (their centres need {room:0.#} apart)");
            }
        }
    }

    /// <summary>
    /// The solid part of each site on the island (the core of its pad the player cannot walk through, and the
    /// building raised there), as the circle round it, so a walk around the buildings can be checked.
    /// </summary>
    public static List<(Vector2 Centre, float Radius)> Solids(List<BuildingSiteData> sites)
    {
        var solids = new List<(Vector2, float)>(sites.Count);
        foreach (BuildingSiteData s in sites)
        {
            if (s.kind == SiteKind.SellShip) continue;
            // A dock's pad stays walkable but for its core; a raised building fills up to 0.8 of its pad.
            Vector2 size = SiteKinds.Footprint(s.kind) * (s.kind == SiteKind.Conversion ? Content.SitePrefab.CollShare : RaisedShare);
            solids.Add((s.position, size.Length() / 2f));
        }
        return solids;
    }

    /// <summary>The most of its pad a raised building takes (see <see cref="SiteKinds.PlainBuilding"/>).</summary>
    public const float RaisedShare = 0.8f;

    /// <summary>Half the larger side of the site's pad: the circle a building keeps to itself.</summary>
    public static float Radius(BuildingSiteData site)
    {
        Vector2 size = SiteKinds.Footprint(site.kind);
        return MathF.Max(size.X, size.Y) / 2f;
    }

    private static void CheckOnGrass(IslandShape island, BuildingSiteData s, DataReader at)
    {
        Vector2 size = SiteKinds.Footprint(s.kind);
        // A dock stands at the edge of the grass with its quay running out; other buildings keep their whole pad on the grass.
        float margin = s.kind == SiteKind.Conversion ? 0.5f : MathF.Min(size.X, size.Y) / 2f;
        if (!island.Contains(s.position, margin)) throw at["position"].Error($"the site \"{s.id}\" at ({s.position.X}, {s.position.Y}) is not on the grass of the home island");
        if (s.kind != SiteKind.Conversion) return;
        Vector2 quayEnd = s.position + s.Forward * QuayReach;
        if (!InWater(island, quayEnd)) throw at["yaw"].Error($"the dock \"{s.id}\" does not face the sea: its quay would end at ({quayEnd.X:0.#}, {quayEnd.Y:0.#}) on land; turn it (yaw) toward the nearest shore or move it to the edge of the grass");
    }

    private static void CheckMooring(IslandShape island, BuildingSiteData s, DataReader at)
    {
        if (!InWater(island, s.position)) throw at["position"].Error($"the sell ship's mooring at ({s.position.X}, {s.position.Y}) is on land; put it in the water by the beach");
        if (!InWater(island, s.position, MooringReach)) return;
        throw at["position"].Error($"the sell ship's mooring at ({s.position.X}, {s.position.Y}) is too far out for the player to reach from the beach");
    }

    /// <summary>True when the point lies beyond the beach, and <paramref name="further"/> beyond it.</summary>
    private static bool InWater(IslandShape island, Vector2 p, float further = 0f)
    {
        Vector2 r = island.radius + new Vector2(IslandMeshes.BeachWidth + further);
        Vector2 d = (p - island.center) / r;
        return d.LengthSquared() > 1f;
    }

    private static void CheckClearOf(MainSceneData data, BuildingSiteData s, DataReader at)
    {
        float r = Radius(s);
        foreach (NodeData n in data.nodes)
        {
            if (Vector2.Distance(n.position, s.position) < r + NodeClearance) throw at["position"].Error($"the site \"{s.id}\" overlaps the {n.type} node at ({n.position.X}, {n.position.Y})");
        }
        foreach (PierData p in data.piers)
        {
            if (p.direction != SwitchDirection.Combat) continue;
            float yaw = p.yaw * MathF.PI / 180f;
            var foot = new Vector2(p.position.X, p.position.Z);
            // The pier reaches out along its own −z; inland is the other way.
            var inland = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            if (DistanceToSegment(s.position, foot - inland * MainSceneBuilder.PierLength, foot + inland * 1.8f) < r + PierClearance)
            {
                throw at["position"].Error($"the site \"{s.id}\" is in the way of the pier \"{p.name}\"");
            }
        }
        foreach (PickupData p in data.pickups)
        {
            if (Vector2.Distance(p.position, s.position) < r + SpotClearance) throw at["position"].Error($"the site \"{s.id}\" covers the {p.equipType} lying at ({p.position.X}, {p.position.Y})");
        }
        Vector2 start = new(data.playerStart.X, data.playerStart.Z), home = new(data.defaultIslandPos.X, data.defaultIslandPos.Z);
        if (Vector2.Distance(start, s.position) < r + SpotClearance) throw at["position"].Error($"the site \"{s.id}\" covers the place the player starts (playerStart)");
        if (Vector2.Distance(home, s.position) < r + SpotClearance) throw at["position"].Error($"the site \"{s.id}\" covers the place the player lands after sailing home (defaultIslandPos)");
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
