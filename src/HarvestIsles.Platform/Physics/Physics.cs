using System.Numerics;
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Physics;

/// <summary>Physics queries of the running host.</summary>
public static class Physics
{
    public static PhysicsWorld World =>
        GameHost.Current?.Services.Get<PhysicsWorld>() ?? throw new InvalidOperationException("physics queries need a running game host");

    /// <summary>Every collider overlapping the sphere on the masked layers, oldest first (a fresh array).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything)
    {
        List<Collider> scratch = Scratch;
        World.OverlapSphere(center, radius, scratch, layerMask);
        if (scratch.Count == 0) return Array.Empty<Collider>();
        Collider[] result = scratch.ToArray();
        scratch.Clear();
        return result;
    }

    /// <summary>The same query into the caller's list (cleared first); allocates nothing.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything) =>
        World.OverlapSphere(center, radius, results, layerMask);

    /// <summary>The same query into the caller's array; returns how many it holds (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.Everything)
    {
        List<Collider> scratch = Scratch;
        World.OverlapSphere(center, radius, scratch, layerMask);
        int n = Math.Min(scratch.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = scratch[i];
        scratch.Clear();
        return n;
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything)
    {
        List<Collider> scratch = Scratch;
        bool any = World.OverlapSphere(center, radius, scratch, layerMask) > 0;
        scratch.Clear();
        return any;
    }

    /// <summary>The nearest collider on the masked layers along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) =>
        World.Raycast(ray, maxDistance, layerMask, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        World.Raycast(ray, maxDistance, layerMask, out hit);

    // Queries run on the main thread only, so one scratch list serves them all.
    [ThreadStatic] private static List<Collider>? _scratch;
    private static List<Collider> Scratch => _scratch ??= new List<Collider>();
}
