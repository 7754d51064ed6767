using HarvestIsles.UI;

namespace HarvestIsles.AutoPlay;

/// <summary>A guide line on screen: reads it for a moment, then taps it away.</summary>
public sealed class GuideActivity : IAutoInterrupt
{
    /// <summary>How long a line stays before the tap (it slides in during the first half second).</summary>
    public const float ReadSeconds = 1.2f;

    private float _since = float.NaN;

    public void Reset() => _since = float.NaN;

    public bool Wants(AutoPlayContext c) => Npc.Instance is { IsShowing: true };

    public bool Step(AutoPlayContext c)
    {
        if (Npc.Instance is not { IsShowing: true } npc || npc.content?.Transform.Find("Close") is not { } close)
        {
            _since = float.NaN;
            return false;
        }
        if (float.IsNaN(_since)) _since = c.Now;
        if (c.Now - _since < ReadSeconds) return true;
        if (!c.Finger.Tap(close)) return true;
        _since = float.NaN;
        return false;
    }
}
