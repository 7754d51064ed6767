namespace HarvestIsles.Core;

/// <summary>Stores a list as a record: {"target":[...]}.</summary>
public class Serialization<T>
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
}
