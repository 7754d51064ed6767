using HarvestIsles.Ads;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// With the pet house built, a pet to be had and an advertisement ready, walks to the house, taps the pet's
/// button and watches the ad (the card itself is closed by the ad activity); the panel closes when the pet comes.
/// </summary>
public sealed class PetActivity : IAutoActivity
{
    public const float PanelSeconds = 0.8f;
    public const float GiveUpSeconds = 40f;

    /// <summary>After a try that brought no pet, the pilot comes back only after this.</summary>
    public const float RetrySeconds = 60f;

    private enum Step { Walk, Wait, Out, Tap, Swipe, Watch, Close }

    private Step _step;
    private float _since, _started;
    private float _retryAt = float.NegativeInfinity;
    private PetInfo? _pet;
    private readonly ListSwipe _swipe = new();

    public void Reset() => _retryAt = float.NegativeInfinity;

    public bool Wants(AutoPlayContext c)
    {
        if (c.Now < _retryAt || c.OnCombatIsland || c.Gm.isSwitchScene) return false;
        if (c.Gm.petManager is not { States: BuildingStates.Show } house || AdsManager.Instance is not { } ads) return false;
        if (!ads.RewardIsLoaded && !ads.isNotAd) return false;
        _pet = house.Obtainable();
        if (_pet == null) return false;
        _step = Step.Walk;
        _started = c.Now;
        return true;
    }

    bool IAutoActivity.Step(AutoPlayContext c)
    {
        Pet? house = c.Gm.petManager;
        if (house == null || _pet == null) return false;
        if (_pet.isGet)
        {
            // Had: the house closes its panel by itself.
            return house.isOpenDetail;
        }
        if (c.Now - _started > GiveUpSeconds)
        {
            _retryAt = c.Now + RetrySeconds;
            if (!house.isOpenDetail) return false;
            _step = Step.Close;
        }
        switch (_step)
        {
            case Step.Walk:
                if (house.isOpenDetail || c.WalkTo(house.Transform.Position + house.Transform.Forward * 2.3f, AutoPlayContext.ArriveMargin)) Next(c, Step.Wait);
                return true;
            case Step.Wait:
                if (!house.isOpenDetail)
                {
                    // Already standing in the doorway: the panel opens only on the way in.
                    if (c.Now - _since >= PanelSeconds * 2f) Next(c, Step.Out);
                    return true;
                }
                if (c.Now - _since >= PanelSeconds) Next(c, Step.Tap);
                return true;
            case Step.Out:
                if (c.WalkTo(house.Transform.Position + house.Transform.Forward * ClaimMissionActivity.OutDistance, 0.5f)) Next(c, Step.Walk);
                return true;
            case Step.Tap:
                Transform? ad = house.RowTransform(_pet)?.Find("AdBtn");
                if (ad == null || !ad.SceneObject.ActiveInHierarchy)
                {
                    _step = Step.Close;
                    return true;
                }
                // The list may stand scrolled away from the pet's row: it is dragged back first.
                Transform? view = house.commonContent?.Transform.Parent?.Parent;
                if (!ListSwipe.Shows(view, ad) && view != null)
                {
                    _swipe.Begin(view, ad);
                    Next(c, Step.Swipe);
                    return true;
                }
                if (c.Finger.Tap(ad)) Next(c, Step.Watch);
                return true;
            case Step.Swipe:
                if (!_swipe.Step(c)) Next(c, Step.Tap);
                return true;
            case Step.Watch:
                // The ad runs (game time stands still); the reward closes the panel.
                return true;
            default:
                if (!house.isOpenDetail) return false;
                Transform? close = ClosePanelActivity.PetClose(house);
                if (close == null) return false;
                c.Finger.Tap(close);
                return true;
        }
    }

    private void Next(AutoPlayContext c, Step step)
    {
        _step = step;
        _since = c.Now;
    }
}
