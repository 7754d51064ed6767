namespace HarvestIsles.AutoPlay;

/// <summary>On a combat island with nothing left to work, taps the HUD's home button and waits out the crossing.</summary>
public sealed class LeaveCombatActivity : IAutoActivity
{
    public const float WaitSeconds = 4f;

    private bool _tapped;
    private float _since;

    public void Reset() => _tapped = false;

    public bool Wants(AutoPlayContext c)
    {
        if (!c.OnCombatIsland || c.Gm.isSwitchScene || c.Gm.backBtn is not { } home || !home.SceneObject.ActiveInHierarchy) return false;
        _tapped = false;
        return true;
    }

    public bool Step(AutoPlayContext c)
    {
        if (!_tapped)
        {
            if (c.Gm.backBtn == null) return false;
            if (c.Finger.Tap(c.Gm.backBtn))
            {
                _tapped = true;
                _since = c.Now;
            }
            return true;
        }
        return c.Now - _since < WaitSeconds;
    }
}
