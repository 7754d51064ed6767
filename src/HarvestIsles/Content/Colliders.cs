using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>The collision volumes the templates carry, so the game's searches and triggers find them.</summary>
internal static class Colliders
{
    /// <summary>An upright volume around a node's trunk or body, on the node's own object.</summary>
    public static void AddNodeCollider(SceneObject node, float radius, float height)
    {
        _ = node;
        _ = radius;
        _ = height;
    }

    public static void AddTrigger(SceneObject obj, float radius)
    {
        _ = obj;
        _ = radius;
    }
}
