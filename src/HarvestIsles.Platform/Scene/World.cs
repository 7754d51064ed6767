/*
 * Drives components through their life steps: create, enable, start, the per-frame passes, disable
 * and destroy. Activation runs OnCreate once, then EnableComponent registers the component in the
 * step lists its Steps flags ask for and queues its first start, which RunStarts delivers.
 * Created, EnabledCalled and Started are set before the step they guard, so a step that calls back
 * in does not run it twice. Deactivate and Forget take a component out again, and queued
 * destruction waits for FlushDestroys.
 */
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Scene;

/// <summary>
/// The component side of the frame loop: which components get which step, start-up in start order,
/// and deferred destruction. One per host.
/// </summary>
internal sealed class World
{
    private static long _serial;
    private readonly StepList _update = new();
    private readonly StepList _physics = new();
    private readonly StepList _late = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<List<Component>> _activationLists = new();
    private int _activationDepth;

    public static World? Current => GameHost.Current?.World;

    public static long NextSerial() => Interlocked.Increment(ref _serial);

    /// <summary>Creation and enable steps for one component of a live object.</summary>
    public void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            SafeCall.Run(c, static x => x.OnCreate());
            // OnCreate may have turned the object off or destroyed the component, so both are
            // checked again before enabling.
            if (!c.SceneObject.IsLive || c.Destroyed) return;
        }
        if (c.Enabled) EnableComponent(c);
    }

    public void EnableComponent(Component c)
    {
        if (c.EnabledCalled || c.Destroyed) return;
        c.EnabledCalled = true;
        SafeCall.Run(c, static x => x.OnEnable());
        // OnEnable may have switched the component off again, which clears the flag; registering
        // it now would leave a disabled component in the lists.
        if (!c.EnabledCalled) return;
        ComponentSteps steps = c.Steps;
        if ((steps & ComponentSteps.Update) != 0) _update.Add(c);
        if ((steps & ComponentSteps.PhysicsStep) != 0) _physics.Add(c);
        if ((steps & ComponentSteps.LateUpdate) != 0) _late.Add(c);
        // Deactivate leaves a waiting component queued, so one disabled and enabled again before
        // its start is already here.
        if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    public void Deactivate(Component c)
    {
        // OnDisable runs only for a component whose enable step was begun, and a second call does
        // nothing.
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _update.Remove(c);
        _physics.Remove(c);
        _late.Remove(c);
        SafeCall.Run(c, static x => x.OnDisable());
    }

    public void ActivateObject(SceneObject obj)
    {
        // A component's creation or enable step may bring another object to life (a pooled widget spawned in
        // OnEnable), so each level of that nesting walks a list of its own.
        if (_activationDepth == _activationLists.Count) _activationLists.Add(new List<Component>());
        // The first call uses list 0, a call nested inside it list 1; the finally block hands the
        // level back for reuse.
        List<Component> list = _activationLists[_activationDepth++];
        try
        {
            // A copy, so components added by a step do not disturb the walk.
            list.AddRange(obj.Components);
            SortByStartOrder(list);
            for (int i = 0; i < list.Count; i++)
            {
                if (!obj.IsLive) break;
                Activate(list[i]);
            }
        }
        finally
        {
            list.Clear();
            _activationDepth--;
        }
    }

    public void DeactivateObject(SceneObject obj)
    {
        IReadOnlyList<Component> list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            // Routines stop before OnDisable runs; Deactivate on its own does not stop them.
            RoutineRunner.Current.StopAll(c);
            Deactivate(c);
        }
    }

    /// <summary>Wakes a whole scene at once so that creation follows the start order across all its objects.</summary>
    public void ActivateScene(GameScene scene)
    {
        var all = new List<Component>();
        foreach (SceneObject root in scene.RootsSnapshot()) root.CollectLive(all);
        SortByStartOrder(all);
        IFrameProbe? probe = GameHost.Current?.Probe;
        // The OnCreate pass finishes before the enable pass begins, so OnEnable can rely on the
        // scene's other live components having been created; Activate goes one by one and does not
        // give that. Flags are tested at each turn because an earlier step may have destroyed,
        // turned off or already woken the component.
        foreach (Component c in all)
        {
            if (!c.Destroyed && !c.Created && c.SceneObject.IsLive)
            {
                c.Created = true;
                var measured = ProbeStep.Begin(probe);
                SafeCall.Run(c, static x => x.OnCreate());
                measured.End("creation", c);
            }
        }
        foreach (Component c in all)
        {
            if (!c.Destroyed && c.Created && c.Enabled && c.SceneObject.IsLive)
            {
                var measured = ProbeStep.Begin(probe);
                EnableComponent(c);
                measured.End("enable", c);
            }
        }
    }

    /// <summary>
    /// Removes a component without calling OnDisable; unlike Deactivate it also drops a waiting
    /// start, its routines and its scheduled calls.
    /// </summary>
    public void Forget(Component c)
    {
        c.EnabledCalled = false;
        _update.Remove(c);
        _physics.Remove(c);
        _late.Remove(c);
        _pendingStart.Remove(c);
        RoutineRunner.Current.StopAll(c);
        RoutineRunner.Current.CancelCalls(c, null);
    }

    /// <summary>Start steps for everything enabled since the last frame, lowest start order first.</summary>
    public void RunStarts()
    {
        // OnStart may enable more components; they start in a further round of the same call.
        // Order holds within a round only: a component of order -5 enabled by one of order 0 waits
        // until the current batch is done.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            SortByStartOrder(_startBatch);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Component c = _startBatch[i];
                // One disabled while waiting is dropped here; Started stays false, so its next
                // enable queues it again.
                if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                var measured = ProbeStep.Begin(GameHost.Current?.Probe);
                SafeCall.Run(c, static x => x.OnStart());
                measured.End("start", c);
            }
        }
        _startBatch.Clear();
    }

    public void RunUpdate() => _update.Run(static c => c.OnUpdate(), "update");

    public void RunPhysicsStep() => _physics.Run(static c => c.OnPhysicsStep(), "physics step");

    public void RunLateUpdate() => _late.Run(static c => c.OnLateUpdate(), "after-frame");

    public void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);

    public void QueueDestroy(Component c) => _destroyComponents.Add(c);

    public void FlushDestroys()
    {
        // Count is read anew each time, so components queued by a removal go in the same flush.
        // One queued later, while objects are being destroyed, waits for the next flush. The
        // Destroyed check covers a component queued twice.
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            Component c = _destroyComponents[i];
            if (!c.Destroyed) c.SceneObject.RemoveComponentNow(c);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) _destroyObjects[i].DestroyNow();
        _destroyObjects.Clear();
    }

    public int UpdateCount => _update.Count;

    private static void SortByStartOrder(List<Component> list) => list.Sort(static (a, b) =>
    {
        // Serial breaks ties because List.Sort is not stable: (order 0, serial 7), (-1, 9), (0, 3)
        // sort to serials 9, 3, 7.
        int o = a.StartOrder.CompareTo(b.StartOrder);
        return o != 0 ? o : a.Serial.CompareTo(b.Serial);
    });

    /// <summary>
    /// Components on one step, in start order. Removal during a pass leaves a hole that is compacted
    /// after the pass, so iteration never skips or repeats an entry; additions wait for the next pass.
    /// </summary>
    private sealed class StepList
    {
        private readonly List<Component?> _items = new();
        private readonly List<Component> _added = new();
        private bool _running;
        private bool _holes;

        public int Count => _items.Count + _added.Count;

        public void Add(Component c)
        {
            if (_running) { _added.Add(c); return; }
            Insert(c);
        }

        public void Remove(Component c)
        {
            int i = _items.IndexOf(c);
            if (i >= 0)
            {
                if (_running) { _items[i] = null; _holes = true; }
                else _items.RemoveAt(i);
                return;
            }
            // Enabled and disabled within the same pass: it was still waiting and is never
            // inserted.
            _added.Remove(c);
        }

        public void Run(Action<Component> step, string kind)
        {
            IFrameProbe? probe = GameHost.Current?.Probe;
            _running = true;
            try
            {
                for (int i = 0; i < _items.Count; i++)
                {
                    Component? c = _items[i];
                    if (c == null || !c.EnabledCalled) continue;
                    var measured = ProbeStep.Begin(probe);
                    SafeCall.Run(c, step);
                    measured.End(kind, c);
                }
            }
            finally
            {
                _running = false;
                // Holes go first: Insert reads StartOrder from the entries it probes and would
                // fail on a null. In the finally block this also runs when a step throws.
                if (_holes)
                {
                    _items.RemoveAll(static x => x == null);
                    _holes = false;
                }
                for (int i = 0; i < _added.Count; i++) Insert(_added[i]);
                _added.Clear();
            }
        }

        private void Insert(Component c)
        {
            // Binary search for the first entry that sorts after c. With orders -1, 0, 0, 5 and a
            // newer c of order 0, mid 2 ties but is older, so lo becomes 3; mid 3 holds 5, so hi
            // becomes 3 and c goes in at 3.
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                Component m = _items[mid]!;
                int o = m.StartOrder.CompareTo(c.StartOrder);
                if (o == 0) o = m.Serial.CompareTo(c.Serial);
                if (o <= 0) lo = mid + 1; else hi = mid;
            }
            _items.Insert(lo, c);
        }
    }
}
