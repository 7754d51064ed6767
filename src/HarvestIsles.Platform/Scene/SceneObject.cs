/*
 * Keeps the tree of named objects that scenes are made of, and decides when their components wake,
 * sleep and die. An object is live only when its cached active flag is set, its scene is running
 * and it is not destroyed; RefreshActive recomputes that flag from the parent down and tells the
 * World when liveness changes. Copying clones the whole tree switched off, lets ObjectCloner
 * finish the components with a map from originals to copies, and only then switches the root on.
 * Destroy queues the work with the current World, or does it at once when there is none.
 * Reparenting is bracketed by BeforeReparent, which updates scene roots and ownership, and
 * AfterReparent, which refreshes activity.
 */
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Physics;

namespace HarvestIsles.Platform.Scene;

/// <summary>
/// A named thing in a scene: a transform, components, an active flag, a layer and a tag.
/// Templates are built once by prefab code, kept outside every scene and only ever copied.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of RefreshActive, so reading it never walks up the parents. Anything that
    /// changes the own flag, the parent or the template mark has to refresh it afterwards.
    /// </summary>
    private bool _activeInHierarchy;
    private int _layer;

    public SceneObject(string name, Transform? parent = null)
        : this(name, parent, new Transform(), template: false)
    {
    }

    /// <summary>
    /// With a parent, scene and template mark both come from that parent and the template argument
    /// is ignored; it counts only for a root. A root that is not a template joins the scene being
    /// built, or else the active one.
    /// </summary>
    private SceneObject(string name, Transform? parent, Transform transform, bool template, bool startInactive = false)
    {
        Name = name;
        _activeSelf = !startInactive;
        Transform = transform;
        transform.Attach(this);
        if (parent != null)
        {
            IsTemplate = parent.SceneObject.IsTemplate;
            Scene = parent.SceneObject.Scene;
            transform.SetParent(parent, false);
        }
        else
        {
            IsTemplate = template;
            if (!template)
            {
                Scene = SceneManager.SceneForNewObjects();
                Scene?.AddRoot(this);
            }
        }
        // No components are attached yet, so there is nothing to wake; only the cached flag has to
        // be right.
        RefreshActive(callbacks: false);
    }

    /// <summary>Creates an object whose transform is a subclass (the interface's rect transform).</summary>
    public static SceneObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new() =>
        new(name, parent, new TTransform(), template: false);

    /// <summary>Creates a template: never updated or drawn, only copied with <see cref="Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, new Transform(), template: true);

    public static SceneObject CreateTemplate<TTransform>(string name) where TTransform : Transform, new() =>
        new(name, null, new TTransform(), template: true);

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>
    /// Null for templates, and for roots made while no host is current.
    /// </summary>
    public GameScene? Scene { get; private set; }

    public bool IsTemplate { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Set as soon as destruction is asked for, while IsDestroyed stays false until DestroyNow has
    /// run; in between the object still works and can be found.
    /// </summary>
    internal bool DestroyQueued { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        // The range check comes before the assignment, so 32 or -1 throws and leaves the old layer
        // in place.
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active; templates never are.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True when the object takes part in the frame loop: in a running scene, active, not a template.</summary>
    internal bool IsLive => _activeInHierarchy && Scene is { IsRunning: true } && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // Under a switched-off parent this only records the wish: liveness stays false, so no
        // steps run until the parent is switched on.
        _activeSelf = active;
        RefreshActive(callbacks: true);
    }

    /// <summary>Sets the layer of this object and everything under it.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetLayerRecursively(layer);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    internal void AddExisting(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.AttachTo(this);
        c.Serial = World.NextSerial();
        _components.Add(c);
        // The component is already in the list here, so a lookup on this object made during its
        // creation step finds it. On an object that is not live it just waits for a later
        // activation.
        if (IsLive) World.Current?.Activate(c);
    }

    /// <summary>
    /// Returns the first match in the order components were added. T may be an interface, as the
    /// constraint only asks for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the result is false, although its type does not say so.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are never active in the hierarchy, so they are let through here and judged by
        // their own flag on the next line. Otherwise a search in a prefab would find nothing.
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        if (!includeInactive && IsTemplate && !_activeSelf) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Looks only at the own flag, not the parents'. Called on a switched-on object below a
        // switched-off parent, it still collects, where GetComponentInChildren returns null.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search begins with this object itself and ignores active flags.
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- trigger dispatch (called by the physics world) ----

    public void SendTriggerEnter(Collider other)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            // The argument is passed through SafeCall so the lambda can be static and captures
            // nothing, which avoids an allocation per contact.
            if ((c.Steps & ComponentSteps.Trigger) != 0 && c.IsActiveAndEnabled) SafeCall.Run(c, static (x, o) => x.OnTriggerEnter(o), other);
        }
    }

    public void SendTriggerExit(Collider other)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            // Looser than the enter test: a component disabled while something is inside its
            // trigger still hears the exit, so it can undo what it did on entry.
            if ((c.Steps & ComponentSteps.Trigger) != 0 && !c.Destroyed && c.Created) SafeCall.Run(c, static (x, o) => x.OnTriggerExit(o), other);
        }
    }

    // ---- copying and destroying ----

    /// <summary>Deep copy of <paramref name="original"/> under <paramref name="parent"/>; active when the original is.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Copy(original, parent, original._activeSelf, pose: null);

    /// <summary>
    /// A copy left switched off under <paramref name="parent"/>: nothing of it wakes (no creation or enable
    /// steps, no effect playing) until it is switched on. For pools made ahead of play.
    /// </summary>
    public static SceneObject InstantiateInactive(SceneObject original, Transform? parent = null) =>
        Copy(original, parent, active: false, pose: null);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Copy(original, parent, original._activeSelf, (position, rotation));

    private static SceneObject Copy(SceneObject original, Transform? parent, bool active, (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? pose)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed '{original.Name}'");
        // Pairs each original object, transform and component with its copy. Keys compare by
        // reference, so a type with its own Equals cannot merge two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CloneTree(original, parent, map, root: true);
        if (pose is { } placed)
        {
            // Placed before activation so components see their final pose in OnCreate.
            copy.Transform.Position = placed.Position;
            copy.Transform.Rotation = placed.Rotation;
        }
        // Has to follow the full clone: only now does the map hold every pair in the tree,
        // including components that come later than the ones referring to them.
        ObjectCloner.FinishComponents(map);
        copy._activeSelf = active;
        // The root was built inactive, so this is the first moment anything can become live. With
        // active false, liveness stays false and no steps are raised.
        copy.RefreshActive(callbacks: true);
        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, Transform? parent, Dictionary<object, object> map, bool root)
    {
        Transform t = ObjectCloner.NewTransformLike(source.Transform);
        var copy = new SceneObject(source.Name, parent, t, template: false, startInactive: root)
        {
            _layer = source._layer,
            Tag = source.Tag,
        };
        // Children keep their own flag at once, since the inactive root above holds the whole
        // branch asleep. The root's flag is left to Copy.
        if (!root) copy._activeSelf = source._activeSelf;
        t.CopyLocalFrom(source.Transform);
        t.CopyFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = t;
        foreach (Component c in source._components)
        {
            // A skipped component gets no map entry either.
            if (c.Destroyed) continue;
            Component cc = ObjectCloner.CloneComponent(c);
            cc.AttachTo(copy);
            cc.Serial = World.NextSerial();
            copy._components.Add(cc);
            map[c] = cc;
        }
        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            CloneTree(source.Transform.GetChild(i).SceneObject, t, map, root: false);
        }
        return copy;
    }

    /// <summary>Destroys the object and everything under it at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        // The queued flag makes a second request for the same object in one frame do nothing.
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        if (World.Current is { } world) world.QueueDestroy(obj);
        else obj.DestroyNow();
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed) return;
        // No queued flag is kept for components; the Destroyed check in RemoveComponentNow makes a
        // repeated removal harmless.
        if (World.Current is { } world) world.QueueDestroy(component);
        else component.SceneObject.RemoveComponentNow(component);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        bool wasLive = IsLive;
        // Deactivation comes before the destroy steps, and liveness is read before any flag below
        // changes it.
        if (wasLive) World.Current?.DeactivateObject(this);
        // Top-down: an owner's destroy step still sees its children, so it can move pooled ones out to safety.
        foreach (Component c in _components)
        {
            // A component that was never created gets no destroy step, so OnDestroy can count on
            // creation having run.
            if (c.Created && !c.Destroyed) SafeCall.Run(c, static x => x.OnDestroy());
            c.Destroyed = true;
            World.Current?.Forget(c);
        }
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            // Each destroyed child removes itself from the list, hence the backward walk. The
            // index is checked again because a destroy step may move siblings out: if three
            // children shrink to one after the first pass, index 1 is skipped and index 0 still
            // runs.
            if (i < Transform.ChildCount) Transform.GetChild(i).SceneObject.DestroyNow();
        }
        IsDestroyed = true;
        _activeInHierarchy = false;
        if (Transform.Parent != null)
        {
            // Taken straight out of the parent's list, because BeforeReparent with no new parent
            // would add the dying object to the scene's roots.
            Transform.Parent.Children.Remove(Transform);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (IsLive && c.Enabled) World.Current?.Deactivate(c);
        if (c.Created) SafeCall.Run(c, static x => x.OnDestroy());
        c.Destroyed = true;
        World.Current?.Forget(c);
        _components.Remove(c);
    }

    // ---- activation ----

    internal void OnComponentEnabledChanged(Component c)
    {
        // A component not yet created is left alone here.
        if (!IsLive || !c.Created) return;
        if (c.Enabled) World.Current?.EnableComponent(c);
        else World.Current?.Deactivate(c);
    }

    /// <summary>
    /// Must run while Transform.Parent still holds the old parent, since the root list changes
    /// depend on comparing old and new.
    /// </summary>
    internal void BeforeReparent(Transform? newParent)
    {
        if (newParent == null)
        {
            // Only a former child becomes a new root; an object that already was one would be
            // listed twice. Templates stay out of the roots.
            if (Transform.Parent != null && !IsTemplate)
            {
                Scene?.AddRoot(this);
            }
        }
        else if (Transform.Parent == null)
        {
            Scene?.RemoveRoot(this);
        }
        if (newParent != null && newParent.SceneObject.Scene != Scene)
        {
            // A template has no scene, so putting one under a scene object gives its whole subtree
            // that scene and clears the template mark.
            SetSceneRecursive(newParent.SceneObject.Scene, newParent.SceneObject.IsTemplate);
        }
    }

    internal void AfterReparent() => RefreshActive(callbacks: true);

    private void SetSceneRecursive(GameScene? scene, bool template)
    {
        Scene = scene;
        IsTemplate = template;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene, template);
    }

    internal void MoveToScene(GameScene? scene) => SetSceneRecursive(scene, false);

    /// <summary>Recomputes the active-in-hierarchy flag here and below, raising enable and disable steps.</summary>
    internal void RefreshActive(bool callbacks)
    {
        // Reads the parent's cached flag, which is why parents must be refreshed before their
        // children.
        bool parentActive = Transform.Parent == null ? !IsTemplate : Transform.Parent.SceneObject._activeInHierarchy;
        bool now = _activeSelf && parentActive && !IsTemplate && !IsDestroyed;
        bool wasLive = IsLive;
        _activeInHierarchy = now;
        bool live = IsLive;
        // Compares liveness, not the active flag. In a scene still being built the flag turns true
        // but the scene is not running, so no steps are raised; CollectLive gathers those
        // components later.
        if (callbacks && wasLive != live && World.Current is { } world)
        {
            if (live) world.ActivateObject(this);
            else world.DeactivateObject(this);
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActive(callbacks);
    }

    /// <summary>Brings a whole built scene to life: creation and enable steps in start order.</summary>
    internal void CollectLive(List<Component> into)
    {
        if (!_activeInHierarchy) return;
        // Parents come before children, and disabled components are included, so the caller has to
        // check Enabled itself.
        for (int i = 0; i < _components.Count; i++) into.Add(_components[i]);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.CollectLive(into);
    }

    public override string ToString() => Name;
}
