using System.Numerics;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Core;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>
/// Node, goods, tool and prop templates. Every call builds a fresh template (the game keeps the ones it
/// needs in its own fields and lists); the meshes behind them are shared.
/// </summary>
public static class Models
{
    /// <summary>Resource nodes are found by the player on this layer.</summary>
    public const int NodeLayer = 6;

    /// <summary>Model of one tree level: 0 is the stump, higher levels are fuller.</summary>
    public static SceneObject Tree(TreeType color, int level) =>
        Node($"Tree{color}Model_{level}", NodeMeshes.Tree(color, level), level == 0 ? 0.7f : 1.05f + 0.08f * level, NodeColliderRadius(ResourceType.Tree), 2.2f);

    /// <summary>Model of one ore level: 0 is the rubble left when it is mined out, with only a faint shadow of its own.</summary>
    public static SceneObject Ore(OreType color, int level) =>
        Node($"Ore{color}Model_{level}", NodeMeshes.Ore(color, level), level == 0 ? 0.45f : 0.95f + 0.08f * level, NodeColliderRadius(ResourceType.Ore), 1.2f);

    public static SceneObject Corn(int level) => Node($"CornModel_{level}", NodeMeshes.Corn(level), 1.0f, NodeColliderRadius(ResourceType.Corn), 1.4f);

    public static SceneObject Fruit(int level) => Node($"FruitModel_{level}", NodeMeshes.Fruit(level), 1.15f, NodeColliderRadius(ResourceType.Fruit), 1.2f);

    /// <summary>Radius of a node's solid trunk: the player's body stops this far from its centre (plus its own radius).</summary>
    public static float NodeColliderRadius(ResourceType type) => type switch
    {
        ResourceType.Ore => 0.6f,
        ResourceType.Corn => 0.65f,
        ResourceType.Fruit => 0.7f,
        _ => 0.5f,
    };

    /// <summary>Models for levels 0..<paramref name="maxLevel"/>, the list the game indexes by node level.</summary>
    public static List<SceneObject> TreeLevels(TreeType color, int maxLevel = NodeMeshes.MaxLevel) => Levels(maxLevel, l => Tree(color, l));

    public static List<SceneObject> OreLevels(OreType color, int maxLevel = NodeMeshes.MaxLevel) => Levels(maxLevel, l => Ore(color, l));

    public static List<SceneObject> CornLevels(int maxLevel = NodeMeshes.MaxLevel) => Levels(maxLevel, Corn);

    public static List<SceneObject> FruitLevels(int maxLevel = NodeMeshes.MaxLevel) => Levels(maxLevel, Fruit);

    private static List<SceneObject> Levels(int maxLevel, Func<int, SceneObject> make)
    {
        var list = new List<SceneObject>(maxLevel + 1);
        for (int l = 0; l <= maxLevel; l++) list.Add(make(l));
        return list;
    }

    private static SceneObject Node(string name, Mesh mesh, float shadow, float colliderRadius, float colliderHeight)
    {
        SceneObject t = Build.Template(name, mesh, shadow);
        t.Layer = NodeLayer;
        Colliders.AddNodeCollider(t, colliderRadius, colliderHeight);
        return t;
    }

    // ------------------------------------------------------------------ goods

    /// <summary>A flying log (wood).</summary>
    public static SceneObject WoodGood() => Good("WoodResource", PropMeshes.Log);

    public static SceneObject OreGood() => Good("OreResource", PropMeshes.OreChunk);

    public static SceneObject CornGood() => Good("CornResource", PropMeshes.CornCob);

    public static SceneObject FruitGood() => Good("FruitResource", PropMeshes.FruitGood);

    private static SceneObject Good(string name, Mesh mesh) => Build.Template(name, mesh);

    // ------------------------------------------------------------------ tools

    /// <summary>Tool or weapon model <paramref name="index"/> (0 = starter); its grip is the object's origin.</summary>
    public static SceneObject Tool(ToolKind kind, int index)
    {
        SceneObject t = Build.Template($"{kind}_{index}", ToolMeshes.Get(kind, index));
        return t;
    }

    /// <summary>All model indexes of a tool, in order: the list the player indexes by model index.</summary>
    public static List<SceneObject> ToolList(ToolKind kind)
    {
        var list = new List<SceneObject>(ToolMeshes.ModelCount);
        for (int i = 0; i < ToolMeshes.ModelCount; i++) list.Add(Tool(kind, i));
        return list;
    }

    /// <summary>
    /// The arrow: points along +Z, with a "Trail" child at its tail (where the game's trail goes) and a
    /// small trigger volume.
    /// </summary>
    public static SceneObject Arrow()
    {
        SceneObject t = Build.Template("BowArrow");
        Build.Part(t, "Model", PropMeshes.Arrow, new Vector3(0, 0, -0.45f));
        SceneObject trail = Build.Child(t, "Trail", new Vector3(0, 0, -0.4f));
        EffectPresets.AddArrowTrail(trail);
        // The flight ends at the target's middle and the arrow is put away on arrival, so the tip must meet the
        // body a little before the end for the hit to be seen.
        Colliders.AddTrigger(t, 0.45f);
        // Moved by tweens only; the kinematic body makes its trigger meet still volumes such as a ship's hull.
        t.AddComponent<HarvestIsles.Platform.Physics.Rigidbody>().IsKinematic = true;
        return t;
    }

    /// <summary>The reward box a sunk pirate ship drops (its panel is added by the game).</summary>
    public static SceneObject RewardBox()
    {
        SceneObject t = Build.Template("BoxReward");
        SceneObject model = Build.Part(t, "Model", PropMeshes.RewardBox, default, 0.7f);
        model.Transform.LocalScale = new Vector3(1.1f);
        Colliders.AddTrigger(t, 1.2f);
        return t;
    }

    /// <summary>A decorative object that only draws a mesh.</summary>
    public static SceneObject Prop(string name, Mesh mesh, float shadow = 0) => Build.Template(name, mesh, shadow);
}
