using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Effects;

/// <summary>A point the trail passed, with the game time it was laid down.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);

/// <summary>
/// A fading strip behind a moving object (an arrow in flight): it records where its object went, and each point
/// fades out over <see cref="Time"/> seconds. Switching it on starts a fresh strip, so a pooled arrow never draws a
/// line from where it last flew.
/// </summary>
public sealed class TrailRenderer : Component
{
    private TrailPoint[] _points = new TrailPoint[64];
    private int _start;
    private int _count;
    private EffectsWorld? _world;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.3f;

    /// <summary>Width at the head; the strip narrows to <see cref="EndWidth"/> at the tail.</summary>
    public float Width { get; set; } = 0.1f;

    public float EndWidth { get; set; }

    public Vector4 Colour { get; set; } = Vector4.One;

    /// <summary>Colour at the tail; by default the head colour faded out.</summary>
    public Vector4? EndColour { get; set; }

    /// <summary>The object must move this far before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    public int PointCount => _count;

    /// <summary>Point i, oldest first.</summary>
    public TrailPoint GetPoint(int i) => _points[(_start + i) % _points.Length];

    /// <summary>How far point i has faded: 0 just laid, 1 about to vanish.</summary>
    public float Age(int i) => Time > 0f ? Math.Clamp((float)(GameTime.Time - GetPoint(i).Time) / Time, 0f, 1f) : 1f;

    public float WidthAt(int i) => Width + (EndWidth - Width) * Age(i);

    public Vector4 ColourAt(int i)
    {
        Vector4 end = EndColour ?? new Vector4(Colour.X, Colour.Y, Colour.Z, 0f);
        return Vector4.Lerp(Colour, end, Age(i));
    }

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    internal void Tick()
    {
        double now = GameTime.Time;
        while (_count > 0 && now - _points[_start].Time >= Time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        Vector3 p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(GetPoint(_count - 1).Position, p) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length) Grow();
        _points[(_start + _count) % _points.Length] = new TrailPoint(p, now);
        _count++;
    }

    private void Grow()
    {
        var bigger = new TrailPoint[_points.Length * 2];
        for (int i = 0; i < _count; i++) bigger[i] = GetPoint(i);
        _points = bigger;
        _start = 0;
    }

    protected internal override void OnEnable()
    {
        Clear();
        _world = GameHost.Current?.Services.Get<EffectsWorld>();
        _world?.Add(this);
    }

    protected internal override void OnDisable() => _world?.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        _points = new TrailPoint[64];
        Clear();
        _world = null;
    }
}
