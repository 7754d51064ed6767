using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.World;

/// <summary>
/// The walkable ground of an island. While the island is in the world its outline is a walkable area
/// for the navigation agents and for keeping the player out of the water.
/// </summary>
public class IslandGround : Component
{
    /// <summary>Agents keep this far from the water's edge.</summary>
    public const float ShoreMargin = 0.4f;

    public IslandShape shape = new();

    private NavSurface? _surface;

    public NavSurface? Surface => _surface;

    protected override void OnEnable()
    {
        NavigationWorld? nav = GameHost.Current?.Services.Get<NavigationWorld>();
        if (nav == null) return;
        if (_surface == null)
        {
            Vector2[] outline = shape.WalkableOutline();
            Vector3 origin = Transform.Position;
            for (int i = 0; i < outline.Length; i++) outline[i] += new Vector2(origin.X, origin.Z);
            _surface = new NavSurfaceBuilder(0.5f, ShoreMargin).AddArea(outline, origin.Y).Build();
        }
        nav.AddSurface(_surface);
    }

    protected override void OnDisable()
    {
        if (_surface != null) GameHost.Current?.Services.Find<NavigationWorld>()?.RemoveSurface(_surface);
    }

    protected override void OnCloned(Component source)
    {
        // Each copy rasterises its own outline where it stands.
        _surface = null;
    }
}
