namespace HarvestIsles.Core;

/// <summary>
/// A store key made of a fixed prefix and an object's id, built when the id changes instead of on every
/// read or write (a building counting its store every few seconds would otherwise make a string each time).
/// </summary>
public struct CachedKey
{
    private string? _id;
    private string? _key;

    public string For(string prefix, string id)
    {
        if (_key == null || !ReferenceEquals(id, _id))
        {
            _id = id;
            _key = prefix + id;
        }
        return _key;
    }
}
