using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Navigation;

/// <summary>
/// The walkable surfaces of one host (one per island) and the agents walking on them. Agents move each frame
/// after the frame steps; objects kept on the ground by <see cref="KeepOnNavSurface"/> are put back after every
/// physics step, before triggers are looked at.
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavAgent> _agents = new();
    private readonly List<KeepOnNavSurface> _keepers = new();

    public NavigationWorld()
    {
        GameHost? host = GameHost.Current;
        host?.AddPhaseHandler(FramePhase.PhysicsStep, KeepOnGround, -10);
        host?.AddPhaseHandler(FramePhase.Animate, MoveAgents, 5);
    }

    public IReadOnlyList<NavSurface> Surfaces => _surfaces;

    public void AddSurface(NavSurface surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        if (!_surfaces.Contains(surface)) _surfaces.Add(surface);
    }

    public void RemoveSurface(NavSurface surface)
    {
        if (!_surfaces.Remove(surface)) return;
        foreach (NavAgent a in _agents)
            if (a.Surface == surface) a.LoseSurface();
    }

    /// <summary>The surface under <paramref name="p"/>, else the one whose ground is nearest; null without surfaces.</summary>
    public NavSurface? SurfaceAt(Vector3 p)
    {
        // Standing on one island must not cost a nearest-ground search on every other island's grid.
        for (int i = 0; i < _surfaces.Count; i++)
            if (_surfaces[i].IsWalkable(p)) return _surfaces[i];
        NavSurface? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            NavSurface s = _surfaces[i];
            // A grid whose outer edge is already farther than the best ground found cannot hold nearer ground.
            if (best != null && s.BoundsDistanceSquared(p) >= bestD) continue;
            Vector3 c = s.ClampToSurface(p);
            float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
            if (d < bestD)
            {
                bestD = d;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The point on the nearest walkable ground (the point itself when there are no surfaces).</summary>
    public Vector3 ClampToSurface(Vector3 p) => SurfaceAt(p)?.ClampToSurface(p) ?? p;

    private bool _warnedNoSurface;

    internal void WarnNoSurface()
    {
        if (_warnedNoSurface) return;
        _warnedNoSurface = true;
        Log.Warn("navigation: no walkable surface is registered, so agents walk in straight lines");
    }

    internal void Add(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Remove(NavAgent a) => _agents.Remove(a);

    internal void Add(KeepOnNavSurface k)
    {
        if (!_keepers.Contains(k)) _keepers.Add(k);
    }

    internal void Remove(KeepOnNavSurface k) => _keepers.Remove(k);

    private void MoveAgents()
    {
        float dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Tick(dt);
        Separate();
    }

    // Walking agents step out of each other's way (a pack of guards chasing the player does not merge into one).
    private void Separate()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent a = _agents[i];
            if (!a.Avoidance || !a.IsWalking) continue;
            Vector3 pa = a.Transform.Position;
            Vector3 push = Vector3.Zero;
            for (int j = 0; j < _agents.Count; j++)
            {
                if (i == j) continue;
                NavAgent b = _agents[j];
                // An agent that never takes destinations (the player walks by translation) is no one to avoid.
                if (!b.HasPath) continue;
                Vector3 d = pa - b.Transform.Position;
                d.Y = 0f;
                float min = a.Radius + b.Radius;
                float len2 = d.LengthSquared();
                if (len2 >= min * min) continue;
                float len = MathF.Sqrt(len2);
                // Exactly on top of each other: part along a fixed side so the result repeats.
                Vector3 dir = len > 1e-4f ? d / len : (i < j ? Vector3.UnitX : -Vector3.UnitX);
                push += dir * (min - len) * 0.5f;
            }
            if (push != Vector3.Zero) a.Nudge(push);
        }
    }

    private void KeepOnGround()
    {
        for (int i = 0; i < _keepers.Count; i++) _keepers[i].Apply(this);
    }
}

/// <summary>Navigation of the running host.</summary>
public static class Navigation
{
    public static NavigationWorld World =>
        GameHost.Current?.Services.Get<NavigationWorld>() ?? throw new InvalidOperationException("navigation needs a running game host");

    public static void AddSurface(NavSurface surface) => World.AddSurface(surface);

    public static void RemoveSurface(NavSurface surface) => World.RemoveSurface(surface);

    public static Vector3 ClampToSurface(Vector3 p) => World.ClampToSurface(p);
}
