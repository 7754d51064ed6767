using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.UI;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// A counter's panel that came up on the way to something else (the pilot walked through the mission board's,
/// the pet house's or the shop's trigger, or a shop rose round it) holds the joystick: once it is up, its cross
/// is tapped, whatever the pilot was doing, unless the running activity is the one working in that panel.
/// </summary>
public sealed class ClosePanelActivity : IAutoInterrupt
{
    /// <summary>The panel pops up first.</summary>
    public const float OpenSeconds = 0.8f;

    private float _seen = float.NaN;

    public void Reset() => _seen = float.NaN;

    public bool Wants(AutoPlayContext c)
    {
        if (StrayClose(c) == null)
        {
            _seen = float.NaN;
            return false;
        }
        if (float.IsNaN(_seen)) _seen = c.Now;
        return c.Now - _seen >= OpenSeconds;
    }

    public bool Step(AutoPlayContext c)
    {
        Transform? close = StrayClose(c);
        if (close == null)
        {
            _seen = float.NaN;
            return false;
        }
        c.Finger.Tap(close);
        return true;
    }

    private static Transform? StrayClose(AutoPlayContext c)
    {
        if (Mission.Instance is { isOpenDetail: true } board && c.Current is not ClaimMissionActivity) return MissionClose(board);
        if (c.Gm.petManager is { isOpenDetail: true } house && c.Current is not PetActivity) return PetClose(house);
        if (OpenShop(c) != null && c.Current is not ShopActivity) return ShopClose();
        return null;
    }

    private static ShopController? OpenShop(AutoPlayContext c)
    {
        List<World.IBuildingUnlockObserver> all = c.Gm.buildingUnlockObservers;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is ShopController { States: BuildingStates.Show, IsOpenDetail: true } shop) return shop;
        }
        return null;
    }

    public static Transform? MissionClose(Mission board) => board.content?.Transform.Parent?.Parent?.Find("Close");

    public static Transform? PetClose(Pet house) => house.commonContent?.Transform.Parent?.Parent?.Parent?.Find("Close");

    public static Transform? ShopClose() => MenuManager.Instance?.weaponDetail?.Transform.Find("Content/Close");
}
