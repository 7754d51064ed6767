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
        NavSurface? best = null;
        float bestD = float.MaxValue;
        foreach (NavSurface s in _surfaces)
        {
            if (s.IsWalkable(p)) return s;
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
