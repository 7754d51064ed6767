using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.World;

/// <summary>
/// The walkable planks of a pier: a strip from a little inland (so it joins the island's ground) out along the
/// pier's −z to its end, where the ferry waits. Without it the shore would stop the player short of the ferry.
/// </summary>
public class PierDeck : Component
{
    public const float DeckHeight = 0.08f;

    /// <summary>How far the strip reaches back onto the island from the pier's foot.</summary>
    public const float Inland = 1.5f;

    public float length = 5f;
    public float width = 1.1f;

    private NavSurface? _surface;

    protected override void OnEnable()
    {
        NavigationWorld? nav = GameHost.Current?.Services.Get<NavigationWorld>();
        if (nav == null) return;
        _surface ??= BuildSurface();
        nav.AddSurface(_surface);
    }

    protected override void OnDisable()
    {
        if (_surface != null) GameHost.Current?.Services.Find<NavigationWorld>()?.RemoveSurface(_surface);
    }

    protected override void OnCloned(Component source) => _surface = null;

    private NavSurface BuildSurface()
    {
        float h = width * 0.5f;
        var corners = new[] { new Vector3(-h, 0f, Inland), new Vector3(h, 0f, Inland), new Vector3(h, 0f, -length), new Vector3(-h, 0f, -length) };
        var outline = new Vector2[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            Vector3 p = Transform.TransformPoint(corners[i]);
            outline[i] = new Vector2(p.X, p.Z);
        }
        return new NavSurfaceBuilder(0.25f).AddArea(outline, Transform.Position.Y + DeckHeight).Build();
    }
}
