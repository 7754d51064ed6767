using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.UI;

namespace HarvestIsles.World;

/// <summary>
/// Flies a pooled good: from a harvested node into the bag (pop up and tumble, drop a little, dart in), or from
/// the bag along a high arc to a dock. The good keeps this component across its uses, so a flight builds
/// nothing: it is timed here frame by frame with the tweening library's eases, and on arrival the good goes
/// back to its pool before the caller's callback runs.
/// </summary>
public sealed class GoodFlight : Component
{
    public const float GoodScale = 0.4f;

    // Into the bag: tumble and rise together, a short drop, then the dart.
    public const float RiseTime = 0.4f;
    public const float DropTime = 0.1f;
    public const float DartTime = 0.3f;
    public const float RiseHeight = 2.5f;
    public const float DropHeight = 0.75f;
    public const float TumbleAngle = -90f;

    /// <summary>Time from the pop-up to the landing in the bag.</summary>
    public const float ToBagTime = RiseTime + DropTime + DartTime;

    // Out of the bag: a high arc of a few straight segments.
    public const float ArcTime = 1f;
    public const int ArcPoints = 5;
    public static readonly Vector3 ArcBend = new(0f, 10f, 0f);

    private enum Kind { None, ToBag, FromBag }

    private Kind _kind;
    private float _time;
    private Action? _callback;

    // Into the bag.
    private Vector3 _start;
    private Vector3 _startEuler;
    private Vector3 _tumble;
    private Vector3 _bag;
    private Vector3 _dartFrom;

    // Out of the bag: the start and the arc's points, with the length along the path at each point.
    private readonly Vector3[] _path = new Vector3[ArcPoints + 1];
    private readonly float[] _lengths = new float[ArcPoints + 1];

    /// <summary>True while the good is on its way.</summary>
    public bool IsFlying => _kind != Kind.None;

    /// <summary>Pops up near <paramref name="node"/> and lands at <paramref name="bag"/> (where the bag is now) after <see cref="ToBagTime"/>.</summary>
    public void FlyToBag(Vector3 node, Vector3 bag, Action? callback)
    {
        _start = node + new Vector3(Rng.Range(-0.5f, 0.5f), Rng.Range(2f, 3f), 0f);
        float a = Rng.Range(-360f, 360f), b = Rng.Range(-360f, 360f), c = Rng.Range(-360f, 360f);
        _startEuler = new Vector3(a, b, c);
        // Only the axis with the strictly smallest angle turns; a tie for the smallest turns none.
        _tumble = new Vector3(a < c && a < b ? TumbleAngle : 0f, b < c && b < a ? TumbleAngle : 0f, c < b && c < a ? TumbleAngle : 0f);
        _bag = bag;
        _dartFrom = _start + new Vector3(0f, RiseHeight - DropHeight, 0f);
        Transform.Position = _start;
        Transform.LocalScale = new Vector3(GoodScale);
        Transform.LocalEulerAngles = _startEuler;
        Begin(Kind.ToBag, callback);
    }

    /// <summary>Leaves from near <paramref name="bag"/> and arrives at <paramref name="target"/> after <see cref="ArcTime"/>.</summary>
    public void FlyFromBag(Vector3 bag, Vector3 target, Action? callback)
    {
        Vector3 from = bag + new Vector3(Rng.Range(-0.5f, 0.5f), Rng.Range(-0.5f, 0.5f), 0f);
        Transform.Position = from;
        Transform.LocalScale = new Vector3(GoodScale);
        Transform.LocalRotation = Quaternion.Identity;
        Vector3 centre = (from + target) * 0.5f + ArcBend;
        _path[0] = from;
        _lengths[0] = 0f;
        for (int i = 1; i <= ArcPoints; i++)
        {
            _path[i] = Utils.GetBezierPoint(i / (float)ArcPoints, from, centre, target);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(_path[i - 1], _path[i]);
        }
        Begin(Kind.FromBag, callback);
    }

    private void Begin(Kind kind, Action? callback)
    {
        if (_kind == Kind.ToBag) LocalData.goodsOnTheWay--;
        if (kind == Kind.ToBag) LocalData.goodsOnTheWay++;
        _kind = kind;
        _time = 0f;
        _callback = callback;
    }

    protected override void OnUpdate()
    {
        if (_kind == Kind.None) return;
        _time += GameTime.DeltaTime;
        if (_kind == Kind.ToBag) StepToBag();
        else StepFromBag();
    }

    private void StepToBag()
    {
        float t = _time;
        if (t < RiseTime)
        {
            float k = t / RiseTime;
            Transform.LocalEulerAngles = _startEuler + _tumble * Easing.Evaluate(Tween.DefaultEase, k);
            Transform.Position = _start + new Vector3(0f, RiseHeight * Easing.Evaluate(Ease.OutBack, k), 0f);
            return;
        }
        if (t < RiseTime + DropTime)
        {
            Transform.LocalEulerAngles = _startEuler + _tumble;
            float k = Easing.Evaluate(Tween.DefaultEase, (t - RiseTime) / DropTime);
            Transform.Position = _start + new Vector3(0f, RiseHeight - DropHeight * k, 0f);
            return;
        }
        if (t < ToBagTime)
        {
            float k = Easing.Evaluate(Tween.DefaultEase, (t - RiseTime - DropTime) / DartTime);
            Transform.Position = Vector3.Lerp(_dartFrom, _bag, k);
            return;
        }
        Transform.Position = _bag;
        Land(playSound: false);
    }

    private void StepFromBag()
    {
        if (_time >= ArcTime)
        {
            Transform.Position = _path[ArcPoints];
            Land(playSound: true);
            return;
        }
        // Even speed along the straight segments, eased over the whole way.
        float s = Easing.Evaluate(Tween.DefaultEase, _time / ArcTime) * _lengths[ArcPoints];
        int i = 1;
        while (i < ArcPoints && _lengths[i] < s) i++;
        float segment = _lengths[i] - _lengths[i - 1];
        float k = segment > 0f ? (s - _lengths[i - 1]) / segment : 1f;
        Transform.Position = Vector3.Lerp(_path[i - 1], _path[i], k);
    }

    private void Land(bool playSound)
    {
        Action? callback = _callback;
        _callback = null;
        Stop();
        if (playSound) AudioManager.Instance?.GetResourceSound();
        ObjectPool.Instance.UnSpawn(SceneObject);
        callback?.Invoke();
    }

    /// <summary>A good taken away mid-flight (its scene is going) never lands and credits nothing.</summary>
    protected override void OnDisable()
    {
        Stop();
        _callback = null;
    }

    private void Stop()
    {
        if (_kind == Kind.ToBag) LocalData.goodsOnTheWay = Math.Max(0, LocalData.goodsOnTheWay - 1);
        _kind = Kind.None;
    }
}
