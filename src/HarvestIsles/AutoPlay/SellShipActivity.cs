using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Buildings;
using HarvestIsles.Core;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// With a bag three quarters full and an advertisement ready, walks onto the merchant boat, taps its ad button (the card is
/// watched and closed by the ad activity) and walks off once the bag is sold.
/// </summary>
public sealed class SellShipActivity : IAutoActivity
{
    public const float PanelSeconds = 0.8f;
    public const float GiveUpSeconds = 40f;

    /// <summary>From the boat's middle toward the island: the beach spot inside its trigger.</summary>
    public const float BeachOffset = 2.5f;

    private float _since, _started;
    private bool _tapped;

    public void Reset() => _tapped = false;

    public bool Wants(AutoPlayContext c)
    {
        if (!Open(c)) return false;
        _tapped = false;
        _started = _since = c.Now;
        return true;
    }

    /// <summary>A bag this full is worth the walk to the boat, which buys all of it for half again the docks' rate.</summary>
    public const float WorthSelling = 0.75f;

    /// <summary>At home with a bag worth selling, the boat moored and an advertisement ready (or none needed).</summary>
    public static bool Open(AutoPlayContext c)
    {
        if (c.OnCombatIsland || c.Gm.isSwitchScene || c.Gm.sellShip is not { } ship || ship.shipModel is not { ActiveSelf: true }) return false;
        return LocalData.bagCurCapacity >= LocalData.bagMaxCapacity * WorthSelling && AdsManager.Instance is { } ads && (ads.RewardIsLoaded || ads.isNotAd);
    }

    public bool Step(AutoPlayContext c)
    {
        SellShip? ship = c.Gm.sellShip;
        if (ship == null || c.Now - _started > GiveUpSeconds) return false;
        if (LocalData.bagCurCapacity == 0) return false;
        if (!ship.isOpenDetail)
        {
            if (_tapped) return c.Now - _since < PanelSeconds;
            Vector3 toIsland = Vector3.Normalize(new Vector3(-ship.Transform.Position.X, 0f, -ship.Transform.Position.Z));
            c.WalkTo(ship.Transform.Position + toIsland * BeachOffset, 0.4f);
            _since = c.Now;
            return true;
        }
        if (_tapped || c.Now - _since < PanelSeconds || ship.adBtn is not { Interactable: true } ad) return true;
        if (c.Finger.Tap(ad.Transform)) _tapped = true;
        return true;
    }
}
