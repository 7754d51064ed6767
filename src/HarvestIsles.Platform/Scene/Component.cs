using System.Collections;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Scene;

/// <summary>
/// A piece of behaviour on a scene object. Override only the steps a component needs: the frame loop
/// puts a component on a step's list only when its type overrides that step.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on an object");

    public Transform Transform => SceneObject.Transform;

    /// <summary>Creation order across the run; breaks ties of start order.</summary>
    internal long Serial { get; set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool Destroyed { get; set; }

    internal ComponentSteps Steps => ComponentTypeInfo.Of(GetType()).Steps;

    internal int StartOrder => ComponentTypeInfo.Of(GetType()).StartOrder;

    /// <summary>Behaviour switch; a disabled component gets no frame steps (its routines keep running).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null) _sceneObject.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && !Destroyed;

    public bool IsDestroyed => Destroyed || _sceneObject is null or { IsDestroyed: true };

    internal void AttachTo(SceneObject owner) => _sceneObject = owner;

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Called on the copy after <see cref="SceneObject.Instantiate"/> copied the fields of <paramref name="source"/>.
    /// Components with mutable collections or records of their own make private copies here.
    /// </summary>
    protected internal virtual void OnCloned(Component source) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- timed routines ----

    /// <summary>Starts a timed routine; it runs to its first wait at once and ends with its object.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => RoutineRunner.Current.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle != null) RoutineRunner.Current.Stop(handle);
    }

    /// <summary>Stops every routine of this component started from the iterator method of that name.</summary>
    public void StopRoutine(string methodName) => RoutineRunner.Current.StopByName(this, methodName);

    public void StopAllRoutines() => RoutineRunner.Current.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> game seconds.</summary>
    public void CallLater(string methodName, float delay) => RoutineRunner.Current.CallLater(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> and then every <paramref name="interval"/> game seconds.</summary>
    public void CallRepeating(string methodName, float delay, float interval) =>
        RoutineRunner.Current.CallLater(this, methodName, delay, interval);

    public void CancelCalls(string methodName) => RoutineRunner.Current.CancelCalls(this, methodName);

    /// <summary>
    /// Looks <paramref name="methodName"/> up for <see cref="CallLater"/> now (at creation) rather than at its first
    /// call in play, where the lookup and the delegate it makes would allocate (about a kilobyte, once per method).
    /// </summary>
    public void PrepareCall(string methodName) => RoutineRunner.Prepare(GetType(), methodName);

    public void CancelCalls() => RoutineRunner.Current.CancelCalls(this, null);

    public bool IsCallPending(string methodName) => RoutineRunner.Current.IsCallPending(this, methodName);

    public override string ToString() => $"{_sceneObject?.Name ?? "?"} ({GetType().Name})";
}

[Flags]
internal enum ComponentSteps
{
    None = 0,
    Update = 1,
    PhysicsStep = 2,
    LateUpdate = 4,
    Trigger = 8,
}

/// <summary>Per-type facts read once by reflection: which steps a type overrides and its start order.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();
    private static readonly object Gate = new();

    public ComponentSteps Steps { get; private init; }

    public int StartOrder { get; private init; }

    public static ComponentTypeInfo Of(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out ComponentTypeInfo? info)) return info;
            ComponentSteps steps = ComponentSteps.None;
            if (Overrides(type, nameof(Component.OnUpdate))) steps |= ComponentSteps.Update;
            if (Overrides(type, nameof(Component.OnPhysicsStep))) steps |= ComponentSteps.PhysicsStep;
            if (Overrides(type, nameof(Component.OnLateUpdate))) steps |= ComponentSteps.LateUpdate;
            if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerExit)))
            {
                steps |= ComponentSteps.Trigger;
            }
            var attr = (StartOrderAttribute?)Attribute.GetCustomAttribute(type, typeof(StartOrderAttribute), true);
            info = new ComponentTypeInfo { Steps = steps, StartOrder = attr?.Order ?? 0 };
            Cache[type] = info;
            return info;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
