using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// What the renderer draws: every enabled renderer component of the running scene registers itself here
/// while it is live, so a frame walks flat lists instead of the whole hierarchy. One per host.
/// </summary>
public sealed class RenderWorld
{
    internal readonly SwapList<MeshRenderer> Meshes = new();
    internal readonly SwapList<Shoreline> Shores = new();

    public int MeshRendererCount => Meshes.Count;

    /// <summary>The render world of the running host, or null outside a host.</summary>
    public static RenderWorld? Current => GameHost.Current?.Services.Get<RenderWorld>();
}

/// <summary>A list with O(1) removal by a slot the item keeps; order is not kept.</summary>
internal sealed class SwapList<T> where T : class, ISwapListItem
{
    private T[] items = new T[64];

    public int Count { get; private set; }

    public T this[int i] => items[i];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.Slot = Count;
        items[Count++] = item;
    }

    public void Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0 || slot >= Count || items[slot] != item) return;
        T last = items[--Count];
        items[slot] = last;
        last.Slot = slot;
        items[Count] = null!;
        item.Slot = -1;
    }
}

internal interface ISwapListItem
{
    int Slot { get; set; }
}
