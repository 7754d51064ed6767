using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// With the shop built and the wallet covering the cheapest useful upgrade (a tool or weapon already found,
/// or an item, below its top level): walk to the shop's counter, buy in the panel with taps (the cheapest
/// first, while the money lasts), close the panel and step back out of the counter.
/// </summary>
public sealed class ShopActivity : IAutoActivity
{
    /// <summary>Where the pilot stands: this far in front of the shop's middle (inside the counter trigger).</summary>
    public const float CounterDistance = 2.1f;

    /// <summary>Where it steps back to, outside the counter, so the next visit opens the panel again.</summary>
    public const float AwayDistance = 4.6f;

    public const float TapGap = 0.35f;
    public const float GiveUpSeconds = 20f;

    /// <summary>After a visit the pilot lets this long pass before the next.</summary>
    public const float RestSeconds = 8f;

    private enum Phase { Walk, Shop, Leave }

    private ShopController? _shop;
    private Phase _phase;
    private float _since;
    private float _lastTap;
    private float _doneAt = float.NegativeInfinity;
    private Transform? _tapping;

    public void Reset()
    {
        _shop = null;
        _tapping = null;
        // The rest after a visit counts on the old scene's clock; a new scene starts its own.
        _doneAt = float.NegativeInfinity;
    }

    public bool Wants(AutoPlayContext c)
    {
        if (c.OnCombatIsland || c.Gm.isSwitchScene) return false;
        _shop = BuiltShop(c);
        // Nothing to buy against the guards: the pilot goes on as before.
        if (c.Outmatched && (_shop == null || Cheapest(_shop, int.MaxValue, EquipmentType.Sword) == null)) c.Outmatched = false;
        if (_shop == null) return false;
        _since = c.Now;
        _tapping = null;
        // A panel open without the pilot at work in it is shut by the panel activity first.
        if (_shop.IsOpenDetail || c.Now - _doneAt < RestSeconds || Next(c) == null) return false;
        _phase = Phase.Walk;
        return true;
    }

    public bool Step(AutoPlayContext c)
    {
        if (_shop == null || _shop.IsDestroyed || c.Now - _since > GiveUpSeconds) return Finish(c);
        Vector3 front = _shop.Transform.Forward;
        switch (_phase)
        {
            case Phase.Walk:
                if (_shop.IsOpenDetail)
                {
                    c.Finger.Lift();
                    _phase = Phase.Shop;
                    _lastTap = c.Now;
                    return true;
                }
                // At the counter with the panel shut (it was there already when the shop went up): out and in again.
                if (c.WalkTo(_shop.Transform.Position + front * CounterDistance, 0.3f)) _phase = Phase.Leave;
                return true;
            case Phase.Shop:
                return Shop(c);
            default:
                if (_shop.IsOpenDetail) return Shop(c);
                if (!c.WalkTo(_shop.Transform.Position + front * AwayDistance, 0.4f)) return true;
                if (Next(c) != null && c.Now - _since < GiveUpSeconds * 0.5f)
                {
                    _phase = Phase.Walk;
                    return true;
                }
                return Finish(c);
        }
    }

    /// <summary>One tap at a time in the open panel: the tab of the cheapest affordable row, then its money button; the cross when nothing more is affordable.</summary>
    private bool Shop(AutoPlayContext c)
    {
        if (_tapping != null)
        {
            if (c.Finger.Tap(_tapping))
            {
                _tapping = null;
                _lastTap = c.Now;
            }
            return true;
        }
        if (c.Now - _lastTap < TapGap) return true;
        SceneObject? panel = MenuManager.Instance?.weaponDetail;
        ShopTabs? tabs = panel?.GetComponent<ShopTabs>();
        if (panel == null || tabs == null || _shop == null) return Finish(c);
        if (!_shop.IsOpenDetail)
        {
            _phase = Phase.Leave;
            return true;
        }
        ShopInfo? next = Next(c);
        if (next == null)
        {
            _tapping = ClosePanelActivity.ShopClose();
            _phase = Phase.Leave;
            return _tapping != null || Finish(c);
        }
        int tab = (int)next.commodityType;
        if (tabs.current != tab && tab < tabs.tabs.Count)
        {
            _tapping = tabs.tabs[tab].Transform;
            return true;
        }
        ShopItem? row = _shop.Row(next.commodityType, next.uiIndex);
        if (row?.moneyBtn is not { } buy || !buy.IsInteractable()) return Finish(c);
        _tapping = buy.Transform;
        if (c.Outmatched) c.Outmatched = false;
        else if (PaySiteActivity.CheapestWaiting(c) > 0) c.SavingForSite = true;
        return true;
    }

    /// <summary>What the pilot buys next, if its budget covers it: a better sword first when the guards beat it.</summary>
    private ShopInfo? Next(AutoPlayContext c) =>
        _shop == null ? null : c.Outmatched ? Cheapest(_shop, LocalData.money, EquipmentType.Sword) : Cheapest(_shop, Budget(c));

    /// <summary>The money the pilot spends on upgrades: all of it, or what lies beyond the next site's price once it is saving for that site.</summary>
    private static int Budget(AutoPlayContext c)
    {
        int waiting = PaySiteActivity.CheapestWaiting(c);
        if (waiting == 0) c.SavingForSite = false;
        return c.SavingForSite ? LocalData.money - waiting : LocalData.money;
    }

    private bool Finish(AutoPlayContext c)
    {
        _doneAt = c.Now;
        _tapping = null;
        if (_shop is { IsOpenDetail: true } open) open.CloseDetail();
        return false;
    }

    private static ShopController? BuiltShop(AutoPlayContext c)
    {
        List<World.IBuildingUnlockObserver> all = c.Gm.buildingUnlockObservers;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is ShopController { States: BuildingStates.Show } shop) return shop;
        }
        return null;
    }

    /// <summary>The cheapest upgrade that changes something for the player and that <paramref name="money"/> covers (of <paramref name="only"/>, if given).</summary>
    public static ShopInfo? Cheapest(ShopController shop, int money, EquipmentType? only = null)
    {
        if (shop.shopData == null) return null;
        ShopInfo? best = null;
        foreach (ShopInfo info in shop.shopData.shopInfos)
        {
            if (ShopController.IsTop(info) || !IsUseful(info) || (only != null && info.equipType != only)) continue;
            int price = ShopController.PriceOf(info);
            if (price > money || (best != null && price >= ShopController.PriceOf(best))) continue;
            best = info;
        }
        return best;
    }

    // A tool not found yet cannot be upgraded in the panel (its row is locked).
    private static bool IsUseful(ShopInfo info) => info.equipType switch
    {
        EquipmentType.Bag or EquipmentType.Money or EquipmentType.Shoe => true,
        _ => ItemController.IsOwned(info.equipType),
    };
}
