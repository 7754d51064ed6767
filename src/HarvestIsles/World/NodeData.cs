using System.Numerics;
using HarvestIsles.Core;

namespace HarvestIsles.World;

/// <summary>One resource node as the designer places it: kind, colour, full level and ground position.</summary>
public sealed class NodeData
{
    public const int MinLevel = 1;
    public const int MaxLevel = 5;

    public ResourceType type;
    public TreeType treeType;
    public OreType oreType;
    public int level;
    public Vector2 position;

    /// <summary>Turn about the vertical axis in degrees, so rows of trees do not look stamped.</summary>
    public float yaw;

    public static NodeData Read(DataReader r)
    {
        var node = new NodeData
        {
            type = r["type"].Enum<ResourceType>(),
            level = r["level"].Int(MinLevel, MaxLevel),
            position = r["position"].Vector2(),
            yaw = r.FloatOr("yaw", 0f),
        };
        if (node.type is not (ResourceType.Tree or ResourceType.Ore or ResourceType.Corn or ResourceType.Fruit))
        {
            throw r["type"].Error($"nodes are Tree, Ore, Corn or Fruit (the colour goes in \"color\"), found \"{node.type}\"");
        }
        if (node.type == ResourceType.Tree) node.treeType = r.Has("color") ? r["color"].Enum<TreeType>() : TreeType.Green;
        if (node.type == ResourceType.Ore) node.oreType = r.Has("color") ? r["color"].Enum<OreType>() : OreType.Black;
        return node;
    }

    public static List<NodeData> ReadList(DataReader list)
    {
        var nodes = new List<NodeData>();
        foreach (DataReader item in list.Items()) nodes.Add(Read(item));
        return nodes;
    }
}
