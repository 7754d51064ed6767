using System.Numerics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;

namespace HarvestIsles.UI;

/// <summary>
/// Flies a pooled interface icon: an optional hop by a local offset, then after a wait a move to where a
/// target stands at that moment, then the owner's landing call. The icon keeps this component across its
/// uses and the landing call is the owner's kept delegate, so a burst of icons builds nothing.
/// </summary>
public sealed class IconFlight : Component
{
    private enum Leg { None, Hop, Wait, Move }

    private Leg _leg;
    private float _time;
    private Vector3 _hopFrom;
    private Vector3 _hop;
    private float _hopTime;
    private float _wait;
    private Transform? _target;
    private Vector3 _moveFrom;
    private Vector3 _moveTo;
    private float _moveTime;
    private Action<IconFlight>? _landed;

    /// <summary>What the owner tells its icons apart by (a reward's kind and the icon's place in its burst).</summary>
    public int Kind { get; private set; }

    public int Index { get; private set; }

    public bool IsFlying => _leg != Leg.None;

    /// <summary>
    /// Hops by <paramref name="hop"/> (local) over <paramref name="hopTime"/> (none when 0), waits
    /// <paramref name="wait"/>, then moves to where <paramref name="target"/> stood when the wait began (or
    /// stays, without one) over <paramref name="moveTime"/> and calls <paramref name="landed"/>.
    /// </summary>
    public void Fly(Vector3 hop, float hopTime, float wait, Transform? target, float moveTime, Action<IconFlight> landed, int kind, int index)
    {
        _hopFrom = Transform.LocalPosition;
        _hop = hop;
        _hopTime = hopTime;
        _wait = wait;
        _target = target;
        _moveTime = moveTime;
        _landed = landed;
        Kind = kind;
        Index = index;
        _time = 0f;
        if (hopTime > 0f) _leg = Leg.Hop;
        else StartWait();
    }

    // Where the icon goes is taken as the wait begins.
    private void StartWait()
    {
        _moveTo = _target != null ? _target.Position : Transform.Position;
        _leg = Leg.Wait;
    }

    protected override void OnUpdate()
    {
        if (_leg == Leg.None) return;
        _time += GameTime.DeltaTime;
        if (_leg == Leg.Hop)
        {
            if (_time < _hopTime)
            {
                Transform.LocalPosition = _hopFrom + _hop * Easing.Evaluate(Tween.DefaultEase, _time / _hopTime);
                return;
            }
            Transform.LocalPosition = _hopFrom + _hop;
            _time -= _hopTime;
            StartWait();
        }
        if (_leg == Leg.Wait)
        {
            if (_time < _wait) return;
            _time -= _wait;
            _moveFrom = Transform.Position;
            _leg = Leg.Move;
        }
        if (_time < _moveTime)
        {
            Transform.Position = Vector3.Lerp(_moveFrom, _moveTo, Easing.Evaluate(Tween.DefaultEase, _time / _moveTime));
            return;
        }
        Transform.Position = _moveTo;
        Action<IconFlight>? landed = _landed;
        _landed = null;
        _target = null;
        _leg = Leg.None;
        landed?.Invoke(this);
    }

    /// <summary>An icon taken away mid-flight (its scene is going) never lands.</summary>
    protected override void OnDisable()
    {
        _leg = Leg.None;
        _landed = null;
        _target = null;
    }
}
