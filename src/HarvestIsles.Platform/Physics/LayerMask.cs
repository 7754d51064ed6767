namespace HarvestIsles.Platform.Physics;

/// <summary>Bit masks over the 32 physics layers (bit n stands for layer n).</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    /// <summary>The mask of the given layers; a layer outside 0..31 is a programming error.</summary>
    public static int FromLayers(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            CheckLayer(layer);
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;

    internal static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "physics layers are 0 to 31");
    }
}
