using System.Numerics;

namespace HarvestIsles.World;

/// <summary>
/// The home island and the fixed places of the game scene: where the player starts and lands, where
/// the combat levels are placed, the piers, the regrowing nodes and the camera.
/// </summary>
public sealed class MainSceneData
{
    public const string DefaultIslandId = "HomeIsland";

    public IslandShape island = new();
    public Vector3 playerStart;

    /// <summary>Where the player stands after sailing home (by the pier).</summary>
    public Vector3 defaultIslandPos;

    /// <summary>Anchor of the combat levels: each level's root is placed here.</summary>
    public Vector3 combatPos;

    /// <summary>Where the player stands on arriving at a combat island (world).</summary>
    public Vector3 defaultCombatPos;

    public List<PierData> piers = new();
    public List<NodeData> nodes = new();
    public List<PickupData> pickups = new();

    /// <summary>The home island's building sites and the sell ship's mooring.</summary>
    public List<BuildingSiteData> buildingSites = new();

    /// <summary>The home island's storage key for its buildings' records.</summary>
    public string islandId = DefaultIslandId;
    public CameraData camera = new();

    /// <summary>The landing point relative to the combat anchor, on the ground.</summary>
    public Vector2 CombatLanding => new(defaultCombatPos.X - combatPos.X, defaultCombatPos.Z - combatPos.Z);

    // The island's record must not overwrite a counter or a table of the save.
    private static readonly string[] StoredKeys =
    {
        Core.Data.Money, Core.Data.Island, Core.Data.Wood, Core.Data.Ore, Core.Data.Corn, Core.Data.Fruit, Core.Data.ResourceConversion,
        Core.Data.Shop, Core.Data.Pet, Core.Data.AutomaticProduction, Core.Data.Level, Core.Data.Settings, Core.Data.LanguageData,
        Core.Data.Mission, Core.Data.SignInTime, Core.Data.TargetData, Core.Data.TargetIndex, Core.Data.NpcGuide, Core.Data.FirstGame,
        Core.Data.BackCount,
    };

    /// <summary>How far the landing point may lie from <see cref="combatPos"/>: every combat island has its south shore there, the smallest is 6 across.</summary>
    public const float MaxLandingOffset = 6f;

    /// <summary>The feet of the piers going <paramref name="direction"/>, relative to <paramref name="origin"/>, with their names.</summary>
    public List<(string Pier, Vector2 Foot)> PierFeet(SwitchDirection direction, Vector3 origin)
    {
        var feet = new List<(string, Vector2)>();
        foreach (PierData p in piers)
        {
            if (p.direction == direction) feet.Add((p.name, new Vector2(p.position.X - origin.X, p.position.Z - origin.Z)));
        }
        return feet;
    }

    /// <summary>Reads the file; <paramref name="workReach"/> is how far the player works from (every node must be that close to where it can walk).</summary>
    public static MainSceneData Read(DataReader r, float workReach)
    {
        var data = new MainSceneData
        {
            island = IslandShape.Read(r["island"], 3),
            playerStart = r["playerStart"].Vector3(),
            defaultIslandPos = r["defaultIslandPos"].Vector3(),
            combatPos = r["combatPos"].Vector3(),
            defaultCombatPos = r["defaultCombatPos"].Vector3(),
            nodes = NodeData.ReadList(r["nodes"]),
            pickups = PickupData.ReadList(r, "pickups"),
            camera = CameraData.Read(r["camera"]),
        };
        foreach (DataReader pier in r["piers"].Items()) data.piers.Add(PierData.Read(pier));
        bool toCombat = false, toMain = false;
        foreach (PierData p in data.piers)
        {
            toCombat |= p.direction == SwitchDirection.Combat;
            toMain |= p.direction == SwitchDirection.Main;
        }
        if (!toCombat || !toMain) throw r["piers"].Error("two piers are needed: one with direction Combat (on the home island) and one with direction Main (on the combat island)");
        List<DataReader> items = r["nodes"].Items();
        for (int i = 0; i < data.nodes.Count; i++)
        {
            Vector2 p = data.nodes[i].position;
            if (!data.island.Contains(p, 0.6f)) throw items[i]["position"].Error($"the node at ({p.X}, {p.Y}) stands in the water, off the home island");
        }
        if (!data.island.Contains(new Vector2(data.playerStart.X, data.playerStart.Z))) throw r["playerStart"].Error("the player would start in the water");
        DataReader island = r["island"];
        if (island.Has("id")) data.islandId = island["id"].String();
        if (Array.IndexOf(StoredKeys, data.islandId) >= 0) throw island["id"].Error($"\"{data.islandId}\" is already a key of the save; the island needs its own");
        if (r.Has("buildingSites"))
        {
            foreach (DataReader site in r["buildingSites"].Items()) data.buildingSites.Add(BuildingSiteData.Read(site));
            SiteLayout.Check(data, r["buildingSites"]);
        }
        var start = new Vector2(data.playerStart.X, data.playerStart.Z);
        IslandReach reach = IslandReach.Check(r, data.island, r["playerStart"], "the player would start off the walkable ground or inside a node", start, workReach, data.nodes, data.pickups, data.PierFeet(SwitchDirection.Combat, Vector3.Zero), SiteLayout.Solids(data.buildingSites));
        var home = new Vector2(data.defaultIslandPos.X, data.defaultIslandPos.Z);
        if (!reach.Reaches(home, IslandReach.CellSize))
            throw r["defaultIslandPos"].Error($"the player would come home at ({home.X}, {home.Y}), where the walk from playerStart cannot get to");
        float offset = data.CombatLanding.Length();
        if (offset > MaxLandingOffset)
            throw r["defaultCombatPos"].Error($"the landing point lies {offset:0.#} from combatPos; keep it within {MaxLandingOffset} (a few units north), where every combat island's south shore is");
        return data;
    }
}
