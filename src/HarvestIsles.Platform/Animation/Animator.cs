using System.Numerics;
using System.Reflection;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Animation;

/// <summary>
/// Plays a controller on its object: keeps the parameters, moves between states as they change, plays the
/// state's clip at <see cref="Speed"/>, poses the figure's bones (<see cref="FigureBones"/>) and calls the clips'
/// events on the object's components (every component with a parameterless method of the event's name).
/// Like the engine this copies, an animator that is switched off starts over from the default state, with
/// default parameters, when it is switched on again.
/// </summary>
public sealed class Animator : Component
{
    private const float EntryTime = -1e-6f;

    private AnimatorController? _controller;
    private int[] _paramIds = new int[8];
    private AnimatorParameterType[] _paramTypes = new AnimatorParameterType[8];
    private float[] _paramValues = new float[8];
    private int _paramCount;

    private AnimatorState? _state;
    private float _time; // unwrapped normalised time of the current state
    private int _stateSerial;
    private AnimatorState? _previous;
    private float _previousTime;
    private float _blend;
    private float _blendDuration;

    private Transform?[] _bones = new Transform?[FigureBones.Count];
    private Quaternion[] _restRotations = new Quaternion[FigureBones.Count];
    private Vector3 _restBodyPosition;
    private bool _bound;
    private ClipPose _pose = new();
    private ClipPose _blendPose = new();

    private Dictionary<string, Action[]> _receivers = new();
    private AnimationWorld? _world;
    private bool _resetOnEnable;

    /// <summary>Playback rate of every state (the game raises it for upgraded tools).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Run on real time, not game time (interface banners that play while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Keep the state and parameters while switched off instead of starting over.</summary>
    public bool KeepStateOnDisable { get; set; }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Its clips may call other functions: found again at start.
            _receiversFound = -1;
            ResetToDefaults();
        }
    }

    public bool IsInTransition => _previous != null;

    /// <summary>Number of events that found no receiver; each such name is reported in the log once.</summary>
    public int UnhandledEventCount { get; private set; }

    /// <summary>A parameter's id; the same name always gives the same id, so callers may keep it in a constant.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over the UTF-16 units: stable across runs and machines.
        uint h = 2166136261;
        foreach (char ch in name)
        {
            h ^= ch;
            h *= 16777619;
        }
        return (int)h;
    }

    // ---- parameters ----

    public void SetInteger(string name, int value) => Set(StringToHash(name), AnimatorParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(id, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(StringToHash(name), AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(id, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(StringToHash(name), AnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(id, AnimatorParameterType.Float, value);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken (or it is reset).</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(StringToHash(name), AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 0f);

    public int GetInteger(string name) => (int)Get(StringToHash(name));
    public int GetInteger(int id) => (int)Get(id);
    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;
    public bool GetBool(int id) => Get(id) != 0f;
    public float GetFloat(string name) => Get(StringToHash(name));
    public float GetFloat(int id) => Get(id);

    /// <summary>Whether a trigger is waiting to be consumed.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name)) != 0f;

    private void Set(int id, AnimatorParameterType type, float value)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            // Parameters a controller does not declare are kept anyway, so game code never has to care.
            i = AddSlot(id, type, 0f);
        }
        _paramValues[i] = _paramTypes[i] == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private float Get(int id)
    {
        int i = IndexOf(id);
        return i < 0 ? 0f : _paramValues[i];
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _paramCount; i++)
            if (_paramIds[i] == id) return i;
        return -1;
    }

    private int AddSlot(int id, AnimatorParameterType type, float value)
    {
        if (_paramCount == _paramIds.Length)
        {
            Array.Resize(ref _paramIds, _paramCount * 2);
            Array.Resize(ref _paramTypes, _paramCount * 2);
            Array.Resize(ref _paramValues, _paramCount * 2);
        }
        _paramIds[_paramCount] = id;
        _paramTypes[_paramCount] = type;
        _paramValues[_paramCount] = value;
        return _paramCount++;
    }

    // ---- playback ----

    public AnimatorStateInfo GetCurrentStateInfo() =>
        _state == null ? throw new InvalidOperationException($"animator on '{SceneObject.Name}' has no controller") : new AnimatorStateInfo(_state, MathF.Max(0f, _time));

    /// <summary>Jumps to a state at once (no blend), from the given normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => SwitchTo(RequireState(stateName), 0f, normalizedTime);

    /// <summary>Blends into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds) => SwitchTo(RequireState(stateName), seconds, 0f);

    private AnimatorState RequireState(string name) =>
        _controller?.FindState(name) ?? throw new ArgumentException($"animator on '{SceneObject.Name}' has no state \"{name}\"", nameof(name));

    /// <summary>Re-reads the bones and their rest pose (after the model under the animator was rebuilt).</summary>
    public void Rebind()
    {
        _bound = true;
        for (int i = 0; i < FigureBones.Count; i++)
        {
            Transform? bone = FindBone(Transform, FigureBones.NameOf(i));
            _bones[i] = bone;
            _restRotations[i] = bone?.LocalRotation ?? Quaternion.Identity;
            if (i == FigureBones.BodyIndex) _restBodyPosition = bone?.LocalPosition ?? Vector3.Zero;
        }
    }

    /// <summary>The bone of that index under this animator, or null when the figure has none.</summary>
    public Transform? GetBone(int index)
    {
        if (!_bound) Rebind();
        return _bones[index];
    }

    private static Transform? FindBone(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform c = root.GetChild(i);
            if (c.SceneObject.Name == name) return c;
        }
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform? deep = FindBone(root.GetChild(i), name);
            if (deep != null) return deep;
        }
        return null;
    }

    private void ResetToDefaults()
    {
        _paramCount = 0;
        AddDeclaredParameters();
        _state = null;
        _previous = null;
        if (IsActiveAndEnabled) EnterDefaultState();
    }

    // Values set before the animator first woke up (by another component's creation step) are kept.
    private void AddDeclaredParameters()
    {
        if (_controller == null) return;
        IReadOnlyList<AnimatorParameter> ps = _controller.Parameters;
        for (int i = 0; i < ps.Count; i++)
            if (IndexOf(ps[i].Id) < 0)
                AddSlot(ps[i].Id, ps[i].Type, ps[i].Type == AnimatorParameterType.Trigger ? 0f : ps[i].DefaultValue);
    }

    private void EnterDefaultState()
    {
        if (_controller?.DefaultState is { } start) SwitchTo(start, 0f, 0f);
    }

    private void SwitchTo(AnimatorState next, float fade, float normalizedTime)
    {
        AnimatorState? old = _state;
        if (old != null)
        {
            var info = new AnimatorStateInfo(old, MathF.Max(0f, _time));
            IReadOnlyList<StateBehaviour> bs = old.Behaviours;
            for (int i = 0; i < bs.Count; i++) bs[i].OnStateExit(this, info);
        }
        if (fade > 0f && old != null)
        {
            _previous = old;
            _previousTime = _time;
            _blend = 0f;
            _blendDuration = fade;
        }
        else
        {
            _previous = null;
        }
        _state = next;
        _stateSerial++;
        _time = normalizedTime <= 0f ? EntryTime : normalizedTime;
        var enter = new AnimatorStateInfo(next, MathF.Max(0f, _time));
        int serial = _stateSerial;
        IReadOnlyList<StateBehaviour> enters = next.Behaviours;
        for (int i = 0; i < enters.Count; i++)
        {
            enters[i].OnStateEnter(this, enter);
            if (_stateSerial != serial) break; // a behaviour moved the animator on
        }
    }

    internal void Tick()
    {
        if (_controller == null) return;
        if (_state == null)
        {
            if (_controller.DefaultState == null) return;
            SwitchTo(_controller.DefaultState, 0f, 0f);
        }
        float dt = UseUnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
        Advance(dt);
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> of animator time (before <see cref="Speed"/>).</summary>
    internal void Advance(float seconds)
    {
        AnimatorState state = _state!;
        float rate = Speed * state.Speed;
        AnimationClip? clip = state.Clip;

        // 1. time and events of the current pass
        if (clip != null && rate > 0f && seconds > 0f)
        {
            float from = _time;
            float to = from + seconds * rate / clip.Length;
            _time = to;
            var ctx = new EventContext(this, _stateSerial);
            clip.FireEvents(from, to, ref ctx, static (ref EventContext c, in AnimationEvent e) =>
            {
                if (c.Animator._stateSerial == c.Serial) c.Animator.Dispatch(e.FunctionName);
            });
            if (_state != state) return; // an event switched state; the new one starts next frame
        }
        else if (clip == null && seconds > 0f)
        {
            _time += seconds * rate;
        }

        if (_previous != null)
        {
            _blend += seconds;
            if (_previous.Clip != null) _previousTime += seconds * Speed * _previous.Speed / _previous.Clip.Length;
            if (_blend >= _blendDuration) _previous = null;
        }

        if (state.Behaviours.Count > 0)
        {
            var info = new AnimatorStateInfo(state, MathF.Max(0f, _time));
            IReadOnlyList<StateBehaviour> bs = state.Behaviours;
            for (int i = 0; i < bs.Count; i++) bs[i].OnStateUpdate(this, info);
            if (_state != state) return;
        }

        // 2. transitions (at most one a frame)
        AnimatorTransition? taken = Choose(_controller!.AnyStateTransitions, anyState: true) ?? Choose(state.Transitions, anyState: false);
        if (taken != null)
        {
            Consume(taken);
            SwitchTo(taken.Destination, taken.Duration, 0f);
        }

        // 3. pose
        Pose();
    }

    private AnimatorTransition? Choose(IReadOnlyList<AnimatorTransition> list, bool anyState)
    {
        for (int i = 0; i < list.Count; i++)
        {
            AnimatorTransition t = list[i];
            if (anyState && t.Destination == _state && !t.CanTransitionToSelf) continue;
            if (t.Conditions.Count == 0 && !t.HasExitTime) continue;
            if (t.HasExitTime && !ExitReached(t.ExitTime)) continue;
            if (Holds(t)) return t;
        }
        return null;
    }

    private bool ExitReached(float exitTime)
    {
        AnimationClip? clip = _state!.Clip;
        if (clip == null || !clip.Loop || exitTime > 1f) return _time >= exitTime;
        return _time - MathF.Floor(_time) >= exitTime || _time >= 1f && exitTime >= 1f;
    }

    private bool Holds(AnimatorTransition t)
    {
        IReadOnlyList<AnimatorCondition> cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
        {
            AnimatorCondition c = cs[i];
            float v = Get(c.ParameterId);
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        IReadOnlyList<AnimatorCondition> cs = t.Conditions;
        for (int k = 0; k < cs.Count; k++)
        {
            int i = IndexOf(cs[k].ParameterId);
            if (i >= 0 && _paramTypes[i] == AnimatorParameterType.Trigger) _paramValues[i] = 0f;
        }
    }

    private void Pose()
    {
        AnimationClip? clip = _state!.Clip;
        if (clip?.Sampler == null) return;
        if (!_bound) Rebind();
        _pose.Reset();
        _pose.Animator = this;
        clip.Sampler(_pose, SampleTime(clip, _time));
        if (_previous?.Clip?.Sampler is { } prevSampler && _blendDuration > 0f)
        {
            _blendPose.Reset();
            _blendPose.Animator = this;
            prevSampler(_blendPose, SampleTime(_previous.Clip, _previousTime));
            _blendPose.BlendToward(_pose, Math.Clamp(_blend / _blendDuration, 0f, 1f));
            Apply(_blendPose);
        }
        else
        {
            Apply(_pose);
        }
    }

    private static float SampleTime(AnimationClip clip, float t)
    {
        if (t <= 0f) return 0f;
        if (!clip.Loop) return MathF.Min(t, 1f);
        return t - MathF.Floor(t);
    }

    private void Apply(ClipPose pose)
    {
        for (int i = 0; i < FigureBones.Count; i++)
        {
            Transform? bone = _bones[i];
            if (bone == null || bone.SceneObject.IsDestroyed) continue;
            bone.LocalRotation = _restRotations[i] * pose.GetRotation(i);
            if (i == FigureBones.BodyIndex) bone.LocalPosition = _restBodyPosition + pose.BodyOffset;
        }
    }

    // ---- events ----

    private readonly record struct EventContext(Animator Animator, int Serial);

    private void Dispatch(string function)
    {
        if (!_receivers.TryGetValue(function, out Action[]? targets))
        {
            targets = Resolve(function);
            _receivers[function] = targets;
            if (targets.Length == 0) Log.Warn($"animation event \"{function}\" on '{SceneObject.Name}' has no receiver");
        }
        if (targets.Length == 0)
        {
            UnhandledEventCount++;
            return;
        }
        foreach (Action a in targets)
        {
            try
            {
                var measured = ProbeStep.Begin(GameHost.Current?.Probe);
                a();
                measured.End("animation event", a.Target ?? a.Method);
            }
            catch (Exception e) when (!(GameHost.Current?.RethrowComponentErrors ?? true))
            {
                // The animation goes on; the failure is the receiver's to fix.
                Log.Error($"animation event \"{function}\" on '{SceneObject.Name}': {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // Every event's receivers are found when the figure starts (once its components are all there), rather
    // than at its first swing in play. An event with none is left to be found, and reported, when it fires.
    protected internal override void OnStart()
    {
        // A copy found its receivers when it was made (a pooled pop-up made at load starts in play); they are
        // found again only if components came or went since.
        if (_receiversFound == SceneObject.Components.Count) return;
        _receivers.Clear();
        FindReceivers();
    }

    // The number of components the receivers were found among; -1 before they are found.
    private int _receiversFound = -1;

    private void FindReceivers()
    {
        if (_controller == null) return;
        _receiversFound = SceneObject.Components.Count;
        // Indexed: a foreach over the read-only lists would box their enumerators at each figure's start.
        IReadOnlyList<AnimatorState> states = _controller.States;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Clip is not { } clip) continue;
            IReadOnlyList<AnimationEvent> events = clip.Events;
            for (int j = 0; j < events.Count; j++)
            {
                AnimationEvent e = events[j];
                if (_receivers.ContainsKey(e.FunctionName)) continue;
                Action[] targets = Resolve(e.FunctionName);
                if (targets.Length > 0) _receivers[e.FunctionName] = targets;
            }
        }
    }

    private Action[] Resolve(string function)
    {
        var found = new List<Action>();
        foreach (Component c in SceneObject.Components)
        {
            MethodInfo? m = c.GetType().GetMethod(function, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null || m.ReturnType != typeof(void) && m.ReturnType != typeof(System.Collections.IEnumerator)) continue;
            if (m.ReturnType == typeof(void)) found.Add((Action)m.CreateDelegate(typeof(Action), c));
            else
            {
                // An iterator method as an event starts it as a routine on its component.
                var make = (Func<System.Collections.IEnumerator>)m.CreateDelegate(typeof(Func<System.Collections.IEnumerator>), c);
                found.Add(() => c.StartRoutine(make()));
            }
        }
        return found.ToArray();
    }

    // ---- life cycle ----

    protected internal override void OnEnable()
    {
        _world = GameHost.Current?.Services.Get<AnimationWorld>();
        _world?.Add(this);
        if (_resetOnEnable)
        {
            _resetOnEnable = false;
            ResetToDefaults();
        }
        else if (_state == null)
        {
            AddDeclaredParameters();
            EnterDefaultState();
        }
    }

    protected internal override void OnDisable()
    {
        _world?.Remove(this);
        if (!KeepStateOnDisable) _resetOnEnable = true;
    }

    protected internal override void OnCloned(Component source)
    {
        var src = (Animator)source;
        _paramIds = (int[])src._paramIds.Clone();
        _paramTypes = (AnimatorParameterType[])src._paramTypes.Clone();
        _paramValues = (float[])src._paramValues.Clone();
        _bones = new Transform?[FigureBones.Count];
        _restRotations = new Quaternion[FigureBones.Count];
        _bound = false;
        _pose = new ClipPose();
        _blendPose = new ClipPose();
        _receivers = new Dictionary<string, Action[]>();
        // Every component of the copy is there by now.
        _receiversFound = -1;
        FindReceivers();
        _world = null;
        _state = null;
        _previous = null;
    }
}
