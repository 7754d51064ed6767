using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Core;

/// <summary>
/// Stores a dictionary as a record of two parallel lists: {"keys":[...],"values":[...]}; the i-th key
/// belongs to the i-th value. Surplus elements of the longer list are ignored when reading.
/// </summary>
public class Serialization<TKey, TValue> : IRecordHooks
    where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();

    [NonSerialized]
    public Dictionary<TKey, TValue> target;

    public Serialization()
    {
        target = new Dictionary<TKey, TValue>();
    }

    public Serialization(Dictionary<TKey, TValue> target)
    {
        this.target = target;
    }

    public Dictionary<TKey, TValue> ToDictionary() => target;

    public void OnBeforeWrite()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    public void OnAfterRead()
    {
        // A damaged or hand-edited text may hold null for either list: that is an empty one.
        keys ??= new List<TKey>();
        values ??= new List<TValue>();
        int n = Math.Min(keys.Count, values.Count);
        target = new Dictionary<TKey, TValue>(n);
        for (int i = 0; i < n; i++)
        {
            // A damaged text may repeat a key or hold a null one: keep the first pair rather than lose the record.
            if (keys[i] is TKey key) target.TryAdd(key, values[i]);
        }
    }
}
