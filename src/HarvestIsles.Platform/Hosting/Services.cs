/*
 * Holds one instance per type, keyed by the exact type argument, so a service set under an
 * interface is found only through that interface.
 */
namespace HarvestIsles.Platform.Hosting;

/// <summary>Engine services of one host (physics world, tween runner, ...), created on first use.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _services = new();

    public T Get<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out object? s)) return (T)s;
        var created = new T();
        _services[typeof(T)] = created;
        return created;
    }

    /// <summary>
    /// Never creates the service, unlike Get.
    /// </summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>
    /// GameHost.Dispose destroys the active scene's roots first, so services are still registered
    /// while those go.
    /// </summary>
    internal void DisposeAll()
    {
        foreach (object s in _services.Values)
        {
            if (s is IDisposable d) d.Dispose();
        }
        _services.Clear();
    }
}
