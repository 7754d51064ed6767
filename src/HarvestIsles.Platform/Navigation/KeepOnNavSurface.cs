using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Navigation;

/// <summary>
/// Keeps an object that moves by translation (the player) on the walkable ground: after every physics step it
/// is pushed out of solid colliders it walked into and put back onto the nearest walkable point. It rests while a navigation agent on the same object is
/// switched off, which is how transfers (riding a ferry) take a figure off the ground.
/// </summary>
public sealed class KeepOnNavSurface : Component
{
    private NavigationWorld? _world;

    /// <summary>Also set the height to the ground's; off keeps the object's own height.</summary>
    public bool FollowGroundHeight { get; set; } = true;

    /// <summary>
    /// Layers whose solid colliders on still objects (building sites, rocks, trees) the object cannot walk into;
    /// its own non-trigger colliders give its shape. Nothing blocks when this is 0.
    /// </summary>
    public int BlockingLayers { get; set; } = LayerMask.Everything;

    protected internal override void OnEnable()
    {
        _world = GameHost.Current?.Services.Get<NavigationWorld>();
        _world?.Add(this);
    }

    protected internal override void OnDisable() => _world?.Remove(this);

    protected internal override void OnCloned(Component source) => _world = null;

    internal void Apply(NavigationWorld world)
    {
        NavAgent? agent = GetComponent<NavAgent>();
        if (agent != null && !agent.Enabled) return;
        if (BlockingLayers != 0) GameHost.Current?.Services.Find<PhysicsWorld>()?.PushOutOfSolids(SceneObject, BlockingLayers);
        System.Numerics.Vector3 p = Transform.Position;
        NavSurface? s = world.SurfaceAt(p);
        if (s == null) return;
        if (s.IsWalkable(p) && !FollowGroundHeight) return;
        System.Numerics.Vector3 c = s.ClampToSurface(p);
        if (!FollowGroundHeight) c.Y = p.Y;
        if (c != p) Transform.Position = c;
    }
}
