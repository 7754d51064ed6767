using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.World;

/// <summary>
/// A walkway over the water (a dock's quay): a strip along the object's +z that is walkable ground while the
/// object is shown. It reaches back onto the island's ground so the player can step onto it from the grass.
/// </summary>
public class QuayWalkway : Component
{
    public const float CellSize = 0.25f;

    /// <summary>How far from the edges figures keep.</summary>
    public const float EdgeMargin = 0.2f;

    public float halfWidth = 0.8f;

    /// <summary>Where the strip starts and ends along the object's z.</summary>
    public float from;
    public float to = 5f;

    private NavSurface? _surface;

    public NavSurface? Surface => _surface;

    protected override void OnEnable()
    {
        NavigationWorld? nav = GameHost.Current?.Services.Get<NavigationWorld>();
        if (nav == null) return;
        _surface ??= Build();
        nav.AddSurface(_surface);
    }

    protected override void OnDisable()
    {
        if (_surface != null) GameHost.Current?.Services.Find<NavigationWorld>()?.RemoveSurface(_surface);
    }

    protected override void OnCloned(Component source) => _surface = null;

    // Laid out from the object's place and turn only: the quay pops in from a scale of zero when it is built.
    private NavSurface Build()
    {
        Quaternion turn = Transform.Rotation;
        Vector3 at = Transform.Position;
        var outline = new Vector2[4];
        ReadOnlySpan<Vector2> corners = [new(-halfWidth, from), new(halfWidth, from), new(halfWidth, to), new(-halfWidth, to)];
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = at + Vector3.Transform(new Vector3(corners[i].X, 0f, corners[i].Y), turn);
            outline[i] = new Vector2(p.X, p.Z);
        }
        return new NavSurfaceBuilder(CellSize, EdgeMargin).AddArea(outline, at.Y).Build();
    }
}
