using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// Draws a mesh with its object's world matrix. The shadow flag adds a soft round blob on the ground
/// under the object's pivot (so put it on the part whose pivot is at the feet or the base).
/// </summary>
public sealed class MeshRenderer : Component, ISwapListItem
{
    public Mesh? Mesh { get; set; }

    /// <summary>Multiplied with the vertex colours; an alpha below 255 draws the mesh see-through.</summary>
    public Color32 Tint { get; set; } = Color32.White;

    public bool CastShadow { get; set; }

    /// <summary>Radius of the shadow blob in the object's own units (scaled with the object).</summary>
    public float ShadowRadius { get; set; } = 0.5f;

    /// <summary>A colour the whole mesh is pushed towards by <see cref="Color32.A"/> / 255 (hit flashes).</summary>
    public Color32 Flash { get; set; } = Color32.Clear;

    int ISwapListItem.Slot { get; set; } = -1;

    protected internal override void OnEnable() => RenderWorld.Current?.Meshes.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current?.Meshes.Remove(this);

    protected internal override void OnDestroy() => RenderWorld.Current?.Meshes.Remove(this);

    protected internal override void OnCloned(Component source) => ((ISwapListItem)this).Slot = -1;
}
