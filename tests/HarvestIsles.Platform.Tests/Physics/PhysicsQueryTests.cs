/*
 * Runs the static physics queries against real scene objects: sphere overlaps, masked raycasts and
 * the layer mask helpers. Each test has its own headless host, and Place puts named colliders into
 * the scene, which the queries then find without being handed them. Results are compared by object
 * name, so the names double as the expected values. Default collider sizes matter to the numbers,
 * the sphere's radius being 0.5.
 */
using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using PhysicsApi = HarvestIsles.Platform.Physics.Physics;

namespace HarvestIsles.Platform.Tests.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts a host of its own
    /// and Dispose ends it before the next test in this class.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Layer and position are set before the collider is added, so the collider starts life where
    /// the test wants it.
    /// </summary>
    private static T Place<T>(string name, Vector3 at, int layer) where T : Collider, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        return o.AddComponent<T>();
    }

    private static string[] Names(IEnumerable<Collider> cs) => cs.Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void Overlap_order_is_repeatable_and_respects_masks_and_switched_off_colliders()
    {
        // Created far to near, so a distance order would differ from the creation order.
        Place<SphereCollider>("far tree", new(2.5f, 0, 0), 6);
        Place<BoxCollider>("enemy", new(1, 0, 1), 7);
        Place<CapsuleCollider>("near ore", new(0.5f, 0, 0), 6);
        Place<SphereCollider>("reward box", new(0, 0, 0.5f), 8);
        Place<SphereCollider>("disabled tree", new(0, 0, 1), 6).Enabled = false;
        Place<SphereCollider>("hidden tree", new(1, 0, 0), 6).SceneObject.SetActive(false);
        Place<SphereCollider>("out of reach", new(9, 0, 0), 6);
        SphereCollider mover = Place<SphereCollider>("moving ore", new(20, 0, 0), 6);
        // Layers 6 and 7: 64 + 128 = 192.
        const int normalLayerMask = 192;

        Collider[] first = PhysicsApi.OverlapSphere(Vector3.Zero, 3f, normalLayerMask);
        // Creation order, although "near ore" is the closest. The reward box is on layer 8,
        // outside the mask, and the disabled, hidden and distant ones drop out for their own
        // reasons.
        Assert.Equal(new[] { "far tree", "enemy", "near ore" }, Names(first));
        Assert.Equal(Names(first), Names(PhysicsApi.OverlapSphere(Vector3.Zero, 3f, normalLayerMask)));
        Assert.Equal(new[] { "enemy" }, Names(PhysicsApi.OverlapSphere(Vector3.Zero, 3f, 1 << 7)));
        // Without a mask the reward box joins the three; the disabled and hidden trees still stay
        // out.
        Assert.Equal(4, PhysicsApi.OverlapSphere(Vector3.Zero, 3f).Length);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 3f, LayerMask.Nothing));

        // Queries follow objects that moved since the last look, and the caller's list is refilled.
        mover.Transform.Position = new Vector3(0, 0, -1);
        var list = new List<Collider> { first[0] };
        Assert.Equal(4, PhysicsApi.OverlapSphere(Vector3.Zero, 3f, list, normalLayerMask));
        // Made last, so listed last, though at distance 1 it is nearer than the far tree.
        Assert.Equal("moving ore", list[^1].SceneObject.Name);

        var array = new Collider[2];
        // Four colliders match, but the array's length caps the count at 2, and the earliest
        // created fill it.
        Assert.Equal(2, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 3f, array, normalLayerMask));
        Assert.Equal("far tree", array[0].SceneObject.Name);
    }

    [Fact]
    public void Collider_sizes_follow_scale_and_changes()
    {
        SphereCollider s = Place<SphereCollider>("s", new(3, 0, 0), 0);
        // The near side is at 3 - 0.5 = 2.5, beyond the reach of 2.
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 2f));
        s.Transform.LocalScale = new Vector3(3f); // radius 0.5 * 3 reaches x = 1.5
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 2f));
        s.Transform.LocalScale = Vector3.One;
        s.Radius = 1.2f;
        // Back at scale 1, the new radius alone brings the near side to 3 - 1.2 = 1.8.
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 2f));
        Assert.Equal(new Vector3(1.8f, 0, 0), s.ClosestPoint(Vector3.Zero));
    }

    [Fact]
    public void Ray_with_a_mask_passes_colliders_on_other_layers()
    {
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        BoxCollider ship = Place<BoxCollider>("ship hit volume", new(0, 0, 0), 9);
        ship.Size = new Vector3(4);
        Place<SphereCollider>("reward box", new(0, 0, 5), 8);

        // 256 is 1 << 8, the reward box's layer, so the ray goes through the ship on layer 9. It
        // meets the sphere at z = 4.5, which is 14.5 from the start at -10.
        Assert.True(PhysicsApi.Raycast(ray, 500f, 256, out RaycastHit hit));
        Assert.Equal("reward box", hit.Collider.SceneObject.Name);
        Assert.Equal(14.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // With layer 9 let in as well (512), the nearer hit wins: the ship is 4 deep, so its front
        // is at z = -2, 8 units away.
        Assert.True(PhysicsApi.Raycast(ray, 500f, 256 | 512, out hit));
        Assert.Equal("ship hit volume", hit.Collider.SceneObject.Name);
        Assert.Equal(8f, hit.Distance, 3);

        Assert.False(PhysicsApi.Raycast(ray, 10f, 256, out _), "the box lies beyond the ray's length");
        Assert.False(PhysicsApi.Raycast(new Ray(new Vector3(0, 0, -10), -Vector3.UnitZ), 500f, LayerMask.Everything, out _));
    }

    [Fact]
    public void Layer_masks_are_built_from_layer_numbers()
    {
        Assert.Equal(192, LayerMask.FromLayers(6, 7));
        Assert.Equal(640, LayerMask.FromLayers(7, 9));
        Assert.True(LayerMask.Contains(256, 8));
        Assert.False(LayerMask.Contains(256, 9));
        // An int mask has bits 0 to 31. In C# 1 << 32 wraps round to 1, so without the check layer
        // 32 would pass for layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayers(32));
    }
}
