using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// Marks where an island meets the sea: an ellipse around the object's position (radii in its own units,
/// scaled with it). With the water's depth look on, the sea brightens and foams towards it.
/// </summary>
public sealed class Shoreline : Component, ISwapListItem
{
    public float RadiusX { get; set; } = 5f;

    public float RadiusZ { get; set; } = 5f;

    int ISwapListItem.Slot { get; set; } = -1;

    protected internal override void OnEnable() => RenderWorld.Current?.Shores.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current?.Shores.Remove(this);

    protected internal override void OnDestroy() => RenderWorld.Current?.Shores.Remove(this);

    protected internal override void OnCloned(Component source) => ((ISwapListItem)this).Slot = -1;
}
