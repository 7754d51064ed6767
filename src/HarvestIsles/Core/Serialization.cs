using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Core;

/// <summary>Stores a list as a record: {"target":[...]}. A stored null list reads as an empty one.</summary>
public class Serialization<T> : IRecordHooks
{
    public List<T> target;

    public Serialization()
    {
        target = new List<T>();
    }

    public Serialization(List<T> target)
    {
        this.target = target;
    }

    public List<T> ToList() => target;

    public void OnBeforeWrite()
    {
    }

    public void OnAfterRead() => target ??= new List<T>();
}
