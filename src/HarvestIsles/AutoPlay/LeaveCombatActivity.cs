namespace HarvestIsles.AutoPlay;

/// <summary>
/// On a combat island with nothing left to work, taps the HUD's home button and waits out the crossing; the
/// beaten one does so, ahead of every fight, once the pilot has fallen there <see cref="BeatenFalls"/> times.
/// </summary>
public sealed class LeaveCombatActivity(bool beaten = false) : IAutoActivity
{
    public const float WaitSeconds = 4f;

    /// <summary>Falls on one island after which the pilot goes home to buy a better sword.</summary>
    public const int BeatenFalls = 2;

    private bool _tapped;
    private float _since;

    public void Reset() => _tapped = false;

    public bool Wants(AutoPlayContext c)
    {
        if (!c.OnCombatIsland || c.Gm.isSwitchScene || c.Player.IsDie || c.Gm.backBtn is not { } home || !home.SceneObject.ActiveInHierarchy) return false;
        if (beaten && c.Falls < BeatenFalls) return false;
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
