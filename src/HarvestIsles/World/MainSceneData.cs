using System.Numerics;

namespace HarvestIsles.World;

/// <summary>
/// The home island and the fixed places of the game scene: where the player starts and lands, where
/// the combat levels are placed, the piers, the regrowing nodes and the camera.
/// </summary>
public sealed class MainSceneData
{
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
    public CameraData camera = new();

    /// <summary>The landing point relative to the combat anchor, on the ground.</summary>
    public Vector2 CombatLanding => new(defaultCombatPos.X - combatPos.X, defaultCombatPos.Z - combatPos.Z);

    public static MainSceneData Read(DataReader r)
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
        return data;
    }
}
