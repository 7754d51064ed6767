namespace HarvestIsles.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that a transition using it switches off again.</summary>
    Trigger,
}

public readonly record struct AnimatorParameter(string Name, int Id, AnimatorParameterType Type, float DefaultValue);

public enum ConditionMode
{
    /// <summary>Bool is true, or trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string ParameterName, int ParameterId, ConditionMode Mode, float Threshold);

/// <summary>
/// A figure kind's state machine, built in code: parameters, states with clips, and transitions on conditions.
/// One controller is shared by every animator of that kind; it holds no playback state. The first state added
/// is the default state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions taken from whatever state is playing.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int id = Animator.StringToHash(name);
        foreach (AnimatorParameter p in _parameters)
            if (p.Id == id) throw new ArgumentException($"controller \"{Name}\" already has a parameter \"{name}\"", nameof(name));
        _parameters.Add(new AnimatorParameter(name, id, type, defaultValue));
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) != null) throw new ArgumentException($"controller \"{Name}\" already has a state \"{name}\"", nameof(name));
        var state = new AnimatorState(this, name, clip, speed);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        CheckOwn(destination);
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int hash)
    {
        foreach (AnimatorState s in _states)
            if (s.Hash == hash) return s;
        return null;
    }

    internal void CheckOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Controller != this) throw new ArgumentException($"state \"{state.Name}\" belongs to another controller", nameof(state));
    }

    public override string ToString() => Name;
}

/// <summary>A state of a controller: the clip it plays, at what speed, where it can go next and who hears it start and end.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<StateBehaviour> _behaviours = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed)
    {
        Controller = controller;
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Hash { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public IReadOnlyList<StateBehaviour> Behaviours => _behaviours;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        Controller.CheckOwn(destination);
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour; it is shared by every animator using this controller.</summary>
    public AnimatorState AddBehaviour(StateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>A way from one state to another: taken when every condition holds (and, with an exit time, once the clip got that far).</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Wait until the state's normalised time reaches <see cref="ExitTime"/> (of the current pass for loops).</summary>
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; } = 1f;

    /// <summary>Seconds over which the poses of the two states are blended.</summary>
    public float Duration { get; private set; } = 0.1f;

    /// <summary>For any-state transitions: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(parameter, Animator.StringToHash(parameter), mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);
    public AnimatorTransition WhenTrigger(string parameter) => When(parameter, ConditionMode.If);
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, ConditionMode.Equals, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => When(parameter, ConditionMode.NotEqual, value);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition Fade(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    public override string ToString() => $"-> {Destination.Name}";
}

/// <summary>Hears a state start and end (and each frame in between) on any animator that plays it.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}

/// <summary>What an animator plays at the moment.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
    }

    public AnimatorState State { get; }
    public string Name => State.Name;
    public int NameHash => State.Hash;

    /// <summary>Passes played: 2.25 is a quarter into the third pass of a looping clip.</summary>
    public float NormalizedTime { get; }

    public float Length => State.Clip?.Length ?? 0f;
    public bool Loop => State.Clip?.Loop ?? false;

    public bool IsName(string name) => State.Hash == Animator.StringToHash(name);
}
