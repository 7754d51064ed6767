namespace HarvestIsles.Platform.Scene;

/// <summary>A named set of root objects. A scene runs (its objects get frame steps) once it is activated.</summary>
public sealed class GameScene
{
    private readonly List<SceneObject> _roots = new();

    internal GameScene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True from activation until the scene is replaced.</summary>
    public bool IsRunning { get; internal set; }

    public int RootCount => _roots.Count;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal List<SceneObject> RootsSnapshot() => new(_roots);

    /// <summary>First root object of that name, or a path below it ("Canvas/Hud").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (SceneObject root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            Transform? t = root.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (SceneObject root in _roots) root.GetComponentsInChildren(results, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject root in _roots)
        {
            T? found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }
}
