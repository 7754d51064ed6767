using System.Numerics;

namespace HarvestIsles.AutoPlay;

/// <summary>With nothing else to do (bag full, everything grown down), strolls a little to each side in turn, then stands a while.</summary>
public sealed class StrollActivity : IAutoActivity
{
    public const float WalkSeconds = 1.5f;
    public const float StandSeconds = 4f;

    private static readonly Vector2[] Directions =
    {
        new(0, -1), new(1, 0), new(0, 1), new(-1, 0), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f), new(-0.7f, -0.7f),
    };

    private int _stroll;
    private float _since;

    public void Reset()
    {
    }

    public bool Wants(AutoPlayContext c)
    {
        _since = c.Now;
        return true;
    }

    public bool Step(AutoPlayContext c)
    {
        float t = c.Now - _since;
        if (t < WalkSeconds)
        {
            c.Finger.Press(Directions[_stroll % Directions.Length]);
            return true;
        }
        c.Finger.Lift();
        if (t < WalkSeconds + StandSeconds) return true;
        _stroll++;
        return false;
    }
}
