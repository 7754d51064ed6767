using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>A tool pickup: the starter model of the tool floating over a round shadow, inside a trigger the player walks into.</summary>
public static class Pickups
{
    /// <summary>Radius of the trigger around the pickup.</summary>
    public const float TriggerRadius = 0.9f;

    /// <summary>Height the tool turns at.</summary>
    public const float FloatHeight = 0.9f;

    public const float ToolScale = 1.6f;

    public static SceneObject Template(EquipmentType kind)
    {
        SceneObject root = SceneObject.CreateTemplate("Pickup" + kind);
        Build.Shadow(root, 0.45f);
        // "Model" turns about its own upright axis; the tool is tilted and centred on it so it turns on the spot.
        SceneObject model = Build.Child(root, "Model", new Vector3(0f, FloatHeight, 0f));
        SceneObject tool = Build.Child(model, "Tool", Vector3.Zero, new Vector3(0f, 0f, 25f));
        // Larger than in the hand, so it reads from the camera's height.
        tool.Transform.LocalScale = new Vector3(ToolScale);
        Build.Part(tool, "Mesh", MeshOf(kind), new Vector3(0f, -0.45f, 0f));
        SphereCollider trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, FloatHeight, 0f);
        root.AddComponent<ItemController>().equipType = kind;
        return root;
    }

    private static Mesh MeshOf(EquipmentType kind) => kind switch
    {
        EquipmentType.Ax => ToolMeshes.Get(ToolKind.Ax, 0),
        EquipmentType.Pick => ToolMeshes.Get(ToolKind.Pick, 0),
        EquipmentType.Shovel => ToolMeshes.Get(ToolKind.Shovel, 0),
        EquipmentType.Sickle => ToolMeshes.Get(ToolKind.Sickle, 0),
        EquipmentType.Sword => ToolMeshes.Get(ToolKind.Sword, 0),
        EquipmentType.Bow => ToolMeshes.Get(ToolKind.Bow, 0),
        EquipmentType.Bag => FigureMeshes.Bag(0),
        EquipmentType.Shoe => FigureMeshes.Shoe(0),
        _ => PropMeshes.RewardBox,
    };
}
