using HarvestIsles.Platform.UI;
using HarvestIsles.UI;

namespace HarvestIsles.AutoPlay;

/// <summary>The day's reward panel: turns the middle card, then takes its amount with the no-thanks link once that can be tapped.</summary>
public sealed class SignInActivity : IAutoInterrupt
{
    /// <summary>The panel pops up first.</summary>
    public const float OpenSeconds = 0.7f;

    /// <summary>A panel that never lets the reward be taken is left alone after this long.</summary>
    public const float GiveUpSeconds = 10f;

    private float _since = float.NaN;

    public void Reset() => _since = float.NaN;

    public bool Wants(AutoPlayContext c) => SignInManager.Instance is { IsOpen: true } && float.IsNaN(_since);

    public bool Step(AutoPlayContext c)
    {
        if (SignInManager.Instance is not { IsOpen: true } signIn)
        {
            _since = float.NaN;
            return false;
        }
        if (float.IsNaN(_since)) _since = c.Now;
        float waited = c.Now - _since;
        if (waited > GiveUpSeconds) return false;
        if (waited < OpenSeconds) return true;
        if (signIn.isTurn && signIn.Cards.Count > 0)
        {
            c.Finger.Tap(signIn.Cards[signIn.Cards.Count / 2].Transform);
            return true;
        }
        if (signIn.noThanksBtn?.GetComponent<Button>() is { Interactable: true } noThanks) c.Finger.Tap(noThanks.Transform);
        return true;
    }
}
