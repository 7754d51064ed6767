using System.Numerics;

namespace HarvestIsles.World;

/// <summary>
/// One combat level template: its island and its resource nodes. Positions are relative to the level's
/// root, which the game places at the combat island's anchor; the landing point is near that anchor.
/// </summary>
public sealed class LevelData
{
    /// <summary>How close to the landing point a node may stand, so the player never lands inside one.</summary>
    public const float LandingClearance = 2.5f;

    public string file = "";
    public string name = "";
    public IslandShape island = new();
    public List<NodeData> nodes = new();
    public List<PickupData> pickups = new();
    public List<EnemyData> enemies = new();
    public List<PirateShipData> pirateShips = new();

    public static LevelData Read(DataReader r, MainSceneData main, float workReach, int number)
    {
        Vector2 landing = main.CombatLanding;
        var level = new LevelData
        {
            file = r.File,
            name = r["name"].String(),
            island = IslandShape.Read(r["island"], number * 7 + 3),
            nodes = NodeData.ReadList(r["nodes"]),
            pickups = PickupData.ReadList(r, "pickups"),
        };
        if (level.nodes.Count == 0) throw r["nodes"].Error("a combat level needs at least one node, or it could never be cleared");
        string offIsland = $"the island does not reach the landing point ({landing.X}, {landing.Y}) by combatPos; its south shore belongs on combatPos ([0, 0] here)";
        if (!IslandReach.OnGround(level.island, landing)) throw r["island"].Error(offIsland);
        List<DataReader> items = r["nodes"].Items();
        for (int i = 0; i < level.nodes.Count; i++)
        {
            Vector2 p = level.nodes[i].position;
            if (!level.island.Contains(p, 0.6f)) throw items[i]["position"].Error($"the node at ({p.X}, {p.Y}) stands in the water, off the island");
            if (Vector2.Distance(p, landing) < LandingClearance) throw items[i]["position"].Error($"the node at ({p.X}, {p.Y}) blocks the landing point ({landing.X}, {landing.Y})");
        }
        IslandReach reach = IslandReach.Check(r, level.island, r["island"], offIsland, landing, workReach, level.nodes, level.pickups, main.PierFeet(SwitchDirection.Main, main.combatPos));
        level.enemies = EnemyData.ReadList(r, level.island, level.nodes, landing, reach);
        level.pirateShips = PirateShipData.ReadList(r, level.island);
        return level;
    }
}
