namespace HarvestIsles.Platform.UI;

/// <summary>
/// A list of listeners for an interface event (a button's click, a toggle's change). Listeners are called in
/// the order they were added; one that throws is logged and the rest still run. Copies of a template start
/// with no listeners: owners wire their own in their creation or start steps.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                Log.Error($"interface listener failed: {e}");
                if (Hosting.GameHost.Current is { RethrowComponentErrors: true }) throw;
            }
        }
    }
}

/// <summary>An interface event with a value (a toggle's new state).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e)
            {
                Log.Error($"interface listener failed: {e}");
                if (Hosting.GameHost.Current is { RethrowComponentErrors: true }) throw;
            }
        }
    }
}
