using System.Numerics;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>The collision volumes the templates carry, so the game's searches and triggers find them.</summary>
internal static class Colliders
{
    /// <summary>An upright capsule around a trunk or body (a node's, a palm's), on the object itself.</summary>
    public static CapsuleCollider AddNodeCollider(SceneObject node, float radius, float height)
    {
        CapsuleCollider c = node.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = Math.Max(height, radius * 2);
        c.Center = new Vector3(0, c.Height / 2, 0);
        return c;
    }

    public static SphereCollider AddTrigger(SceneObject obj, float radius, Vector3 center = default)
    {
        SphereCollider c = obj.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = radius;
        c.Center = center;
        return c;
    }
}
