using System.Collections;
using System.Reflection;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Scene;

/// <summary>A running timed routine; stop it with <see cref="Component.StopRoutine(RoutineHandle)"/>.</summary>
public sealed class RoutineHandle
{
    // The iterator running now, and the ones waiting for a nested iterator to end (few routines nest, so
    // that stack is only made when one does: starting a routine is a per-harvest cost).
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _outer;

    internal RoutineHandle(Component owner, IEnumerator root)
    {
        Owner = owner;
        Name = RoutineRunner.NameOf(root);
        Top = root;
    }

    internal void Nest(IEnumerator inner)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(Top!);
        Top = inner;
    }

    /// <summary>Ends the running iterator; false when it was the routine itself.</summary>
    internal bool Unnest()
    {
        Top = _outer is { Count: > 0 } ? _outer.Pop() : null;
        return Top != null;
    }

    public Component Owner { get; }

    /// <summary>Name of the iterator method that started the routine.</summary>
    public string Name { get; }

    public bool IsRunning { get; internal set; } = true;

    internal object? WaitingOn;
    internal double WakeTime;
    internal int WakeFrame;
}

/// <summary>Runs timed routines and delayed calls by name for one host.</summary>
internal sealed class RoutineRunner
{
    private static readonly Dictionary<Type, string> NameCache = new();
    private static readonly Dictionary<(Type, string), Action<Component>> MethodCache = new();
    private static readonly RoutineRunner Detached = new();

    private readonly List<RoutineHandle> _routines = new();
    // Every node of an island can wait on its regrowth at once; calls made ahead keep play from allocating
    // whenever more of them are pending than ever before.
    private const int PreparedCalls = 256;

    private readonly List<DelayedCall> _calls = new(PreparedCalls);
    private readonly Stack<DelayedCall> _freeCalls = new(PreparedCalls);
    private bool _inEndOfFrame;

    public RoutineRunner()
    {
        for (int i = 0; i < PreparedCalls; i++) _freeCalls.Push(new DelayedCall());
    }

    public static RoutineRunner Current => GameHost.Current?.Routines ?? Detached;

    public int RoutineCount => _routines.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new RoutineHandle(owner, routine);
        if (!owner.SceneObject.IsLive)
        {
            Log.Warn($"{owner}: routine {handle.Name} not started, the object is inactive");
            handle.IsRunning = false;
            return handle;
        }
        _routines.Add(handle);
        Advance(handle);
        return handle;
    }

    public void Stop(RoutineHandle handle) => handle.IsRunning = false;

    public void StopByName(Component owner, string name)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            RoutineHandle r = _routines[i];
            if (r.Owner == owner && r.Name == name) r.IsRunning = false;
        }
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner) _routines[i].IsRunning = false;
        }
    }

    /// <summary>Resumes every routine whose wait is over (step 4 of the frame), then runs due delayed calls.</summary>
    public void RunDue()
    {
        int count = _routines.Count;
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            RoutineHandle r = _routines[i];
            if (r.IsRunning && r.WaitingOn is not WaitEndOfFrame && IsDue(r)) Advance(r);
        }
        Compact();
        RunCalls();
    }

    public void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        int count = _routines.Count;
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            RoutineHandle r = _routines[i];
            if (r.IsRunning && r.WaitingOn is WaitEndOfFrame) Advance(r);
        }
        _inEndOfFrame = false;
        Compact();
    }

    /// <summary>
    /// Waits are checked once a frame, and frame times carry float rounding and timer jitter: three frames of
    /// 1/60 s often add up to a hair under 0.05 s. A wait due within this much counts as due, instead of
    /// costing a whole extra frame (a loading bar of fifty 0.05 s steps would take a third longer).
    /// </summary>
    public const float DueTolerance = 0.001f;

    private bool IsDue(RoutineHandle r) => r.WaitingOn switch
    {
        null => GameTime.FrameCount >= r.WakeFrame,
        WaitSeconds => GameTime.Time >= r.WakeTime - DueTolerance,
        WaitRealtime => GameTime.UnscaledTime >= r.WakeTime - DueTolerance,
        WaitUntil u => u.Condition(),
        RoutineHandle other => !other.IsRunning,
        _ => true,
    };

    private void Advance(RoutineHandle r)
    {
        while (r.IsRunning)
        {
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.IsLive)
            {
                r.IsRunning = false;
                return;
            }
            IEnumerator top = r.Top!;
            bool more;
            var measured = ProbeStep.Begin(GameHost.Current?.Probe);
            try
            {
                more = top.MoveNext();
                measured.End("routine", r.Owner);
            }
            catch (Exception e) when (!(GameHost.Current?.RethrowComponentErrors ?? true))
            {
                Log.Error($"{r.Owner}: routine {r.Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                r.IsRunning = false;
                return;
            }
            if (!r.IsRunning) return;
            if (!more)
            {
                if (!r.Unnest())
                {
                    r.IsRunning = false;
                    return;
                }
                continue;
            }
            object? current = top.Current;
            switch (current)
            {
                case IEnumerator nested:
                    r.Nest(nested);
                    continue;
                case WaitSeconds s:
                    r.WaitingOn = s;
                    r.WakeTime = GameTime.Time + s.Seconds;
                    return;
                case WaitRealtime rt:
                    r.WaitingOn = rt;
                    r.WakeTime = GameTime.UnscaledTime + rt.Seconds;
                    return;
                case WaitEndOfFrame eof:
                    r.WaitingOn = eof;
                    if (_inEndOfFrame) r.WakeFrame = GameTime.FrameCount + 1;
                    return;
                case WaitUntil u:
                    r.WaitingOn = u;
                    if (u.Condition()) continue;
                    return;
                case RoutineHandle other:
                    r.WaitingOn = other;
                    if (!other.IsRunning) continue;
                    return;
                default:
                    r.WaitingOn = null;
                    r.WakeFrame = GameTime.FrameCount + 1;
                    return;
            }
        }
    }

    private void Compact()
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (!_routines[i].IsRunning) _routines.RemoveAt(i);
        }
    }

    // ---- delayed calls ----

    private sealed class DelayedCall
    {
        public Component Owner = null!;
        public string Name = "";
        public Action<Component> Method = null!;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    public void CallLater(Component owner, string name, float delay, float interval)
    {
        Action<Component> method = ResolveMethod(owner.GetType(), name);
        DelayedCall call = _freeCalls.Count > 0 ? _freeCalls.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Name = name;
        call.Method = method;
        call.Due = GameTime.Time + MathF.Max(0f, delay);
        call.Interval = interval;
        call.Cancelled = false;
        _calls.Add(call);
    }

    public void CancelCalls(Component owner, string? name)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            DelayedCall c = _calls[i];
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
        }
    }

    public bool IsCallPending(Component owner, string name)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            DelayedCall c = _calls[i];
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        }
        return false;
    }

    private void RunCalls()
    {
        int count = _calls.Count;
        for (int i = 0; i < count && i < _calls.Count; i++)
        {
            DelayedCall c = _calls[i];
            if (c.Cancelled || GameTime.Time < c.Due - DueTolerance) continue;
            if (c.Owner.IsDestroyed)
            {
                c.Cancelled = true;
                continue;
            }
            if (c.Interval > 0f) c.Due += c.Interval;
            else c.Cancelled = true;
            try
            {
                var measured = ProbeStep.Begin(GameHost.Current?.Probe);
                c.Method(c.Owner);
                measured.End("delayed call", c.Owner);
            }
            catch (Exception e) when (!(GameHost.Current?.RethrowComponentErrors ?? true))
            {
                Log.Error($"{c.Owner}: delayed call {c.Name} failed: {e.Message}");
            }
        }
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].Cancelled)
            {
                DelayedCall c = _calls[i];
                _calls.RemoveAt(i);
                c.Owner = null!;
                _freeCalls.Push(c);
            }
        }
    }

    // A delegate, not MethodInfo.Invoke: reflection builds its invoker on a method's first calls, which would
    // allocate in whichever play frame first runs the call; the delegate is made once, where the method is looked up.
    /// <summary>Resolves (and keeps) the call of <paramref name="name"/> on <paramref name="type"/> ahead of its first use.</summary>
    public static void Prepare(Type type, string name) => ResolveMethod(type, name);

    private static Action<Component> ResolveMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out Action<Component>? call)) return call;
            MethodInfo? m = null;
            for (Type? t = type; t != null && m == null; t = t.BaseType)
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            }
            if (m == null) throw new ArgumentException($"{type.Name} has no parameterless method '{name}' to call later", nameof(name));
            call = (Action<Component>)OpenCallMethod.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
            MethodCache[(type, name)] = call;
            return call;
        }
    }

    private static readonly MethodInfo OpenCallMethod = typeof(RoutineRunner).GetMethod(nameof(OpenCall), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component> OpenCall<T>(MethodInfo method) where T : class
    {
        Action<T> call = method.CreateDelegate<Action<T>>();
        return owner => call((T)(object)owner);
    }

    /// <summary>The iterator method's name, read from the compiler's name for the iterator type.</summary>
    internal static string NameOf(IEnumerator routine)
    {
        Type t = routine.GetType();
        lock (NameCache)
        {
            if (NameCache.TryGetValue(t, out string? name)) return name;
            string raw = t.Name;
            int open = raw.IndexOf('<');
            int close = raw.IndexOf('>');
            name = open >= 0 && close > open ? raw.Substring(open + 1, close - open - 1) : raw;
            NameCache[t] = name;
            return name;
        }
    }
}
