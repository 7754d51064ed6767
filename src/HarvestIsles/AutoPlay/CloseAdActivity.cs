using HarvestIsles.Platform.Ads;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// An advertisement on screen (the game stands still under it): once its countdown has run, taps its close
/// button, as a player would; it takes over from whatever the pilot was doing.
/// </summary>
public sealed class CloseAdActivity : IAutoInterrupt
{
    private AdCardView? _card;

    public void Reset() => _card = null;

    public bool Wants(AutoPlayContext c)
    {
        // Cards only show while the game is paused for them; looking for one costs nothing otherwise.
        if (GameTime.TimeScale > 0f) return false;
        _card = c.Gm.SceneObject.Scene?.FindFirst<AdCardView>();
        return _card is { IsDestroyed: false };
    }

    public bool Step(AutoPlayContext c)
    {
        if (_card is not { IsDestroyed: false } card) return false;
        if (!card.Showing.CountdownDone)
        {
            c.Finger.Lift();
            return true;
        }
        return !c.Finger.Tap(card.CloseButton.Transform);
    }
}
