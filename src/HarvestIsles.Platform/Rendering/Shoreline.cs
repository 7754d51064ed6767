using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// Marks where an island meets the sea: the island's grass edge is an ellipse of half sizes
/// <see cref="RadiusX"/> × <see cref="RadiusZ"/> (in the object's own units, scaled with it) made wavy by
/// <see cref="Outline"/> with <see cref="Seed"/>, and the water begins <see cref="WaterlineOffset"/> further out.
/// With the water's depth look on, the sea brightens and foams along that line.
/// </summary>
public sealed class Shoreline : Component, ISwapListItem
{
    public float RadiusX { get; set; } = 5f;

    public float RadiusZ { get; set; } = 5f;

    /// <summary>Distance from the grass edge out to where the beach goes under the water.</summary>
    public float WaterlineOffset { get; set; } = 1.5f;

    /// <summary>Picks the waves of the outline; the island mesh uses the same seed.</summary>
    public int Seed { get; set; }

    int ISwapListItem.Slot { get; set; } = -1;

    /// <summary>
    /// How far the grass edge reaches along <paramref name="angle"/> (radians, from +X towards +Z) as a share
    /// of the plain ellipse: between 0.905 and 1.095. The sea shader computes the same sum, so keep them alike.
    /// </summary>
    public static float Outline(float angle, int seed) =>
        1f + 0.045f * MathF.Sin(angle * 3 + seed) + 0.03f * MathF.Sin(angle * 5 + seed * 1.7f) + 0.02f * MathF.Sin(angle * 9 + seed * 0.3f);

    protected internal override void OnEnable() => RenderWorld.Current?.Shores.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current?.Shores.Remove(this);

    protected internal override void OnDestroy() => RenderWorld.Current?.Shores.Remove(this);

    protected internal override void OnCloned(Component source) => ((ISwapListItem)this).Slot = -1;
}
