using System.Globalization;
using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>
/// A merchant boat rocking at the home island: walking onto it offers one and a half times what the bag's
/// goods are worth, paid after a rewarded advertisement. It appears from <see cref="AppearLevel"/> on.
/// </summary>
public class SellShip : Component, IBuildingUnlockObserver
{
    public const int AppearLevel = 1;

    public SceneObject? shipModel;
    public Button? adBtn;
    public Text? rewardText;
    public int reward;
    public Collider? triggerColl;
    public SceneObject? checkCanvas;
    public bool isOpenDetail;

    private bool _listening;

    protected override void OnCreate()
    {
        shipModel = Transform.Find("Ship")?.SceneObject;
        triggerColl = GetComponent<Collider>();
        checkCanvas = Transform.Find("Check")?.SceneObject;
    }

    protected override void OnStart()
    {
        Appear();
        shipModel?.Transform.TweenLocalRotate(new Vector3(3f, 0f, 0f), 1.5f).SetLoops(-1, LoopType.Yoyo);
        adBtn?.OnClick.AddListener(WatchAd);
        if (AdsManager.Instance is { } ads)
        {
            RefreshAdBtn(ads.RewardIsLoaded);
            ads.OnRewardAdFinish += RewardAdFinish;
            ads.OnRefreshAdBtn += RefreshAdBtn;
            _listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening && AdsManager.Instance is { } ads)
        {
            ads.OnRewardAdFinish -= RewardAdFinish;
            ads.OnRefreshAdBtn -= RefreshAdBtn;
        }
    }

    public void Appear()
    {
        if (LocalData.level < AppearLevel)
        {
            // Not there yet: no boat, nothing to walk onto, until a cleared island brings it.
            if (triggerColl != null) triggerColl.Enabled = false;
            shipModel?.SetActive(false);
            GameManager.Instance?.AddTimeSystemObserver(this);
            return;
        }
        Show();
    }

    public void NotifyPlayerLevel()
    {
        if (LocalData.level >= AppearLevel) Show();
    }

    private void Show()
    {
        Economy.EconomyRecorder.Active?.SellShipCame();
        if (triggerColl != null) triggerColl.Enabled = true;
        shipModel?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        OpenSellDetail();
        checkCanvas?.Transform.ScaleOnce(new Vector3(PanelBuilding.SignGrownScale), PanelBuilding.SignTweenTime);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        CloseSellDetail();
        checkCanvas?.Transform.ScaleOnce(Vector3.One, PanelBuilding.SignTweenTime);
    }

    /// <summary>One and a half times the bag's worth at the docks' rates, with the money multiplier (whole coins).</summary>
    public static int Offer()
    {
        float value = LocalData.ore * 1.2f + LocalData.wood + LocalData.corn * 1.4f + LocalData.fruit * 1.6f;
        return (int)Math.Min(int.MaxValue, (double)(LocalData.moneyMultiple * value * 1.5f));
    }

    public void OpenSellDetail()
    {
        if (isOpenDetail) return;
        isOpenDetail = true;
        MenuManager.Instance?.OpenSellDetail();
        reward = Offer();
        if (rewardText != null) rewardText.Value = reward.ToString(CultureInfo.InvariantCulture);
    }

    public void CloseSellDetail()
    {
        if (!isOpenDetail) return;
        isOpenDetail = false;
        MenuManager.Instance?.CloseSellDetail();
    }

    public void WatchAd() => AdsManager.Instance?.ShowRewardedAd(ShowAdType.Sell);

    public void RewardAdFinish(ShowAdType adType)
    {
        if (adType == ShowAdType.Sell) ReceiveReward();
    }

    /// <summary>
    /// The whole bag goes and the offer is paid. Goods gathered while the panel stood open are paid too (the
    /// offer is taken again now if it grew), so nothing leaves the bag unpaid.
    /// </summary>
    public void ReceiveReward()
    {
        reward = Math.Max(reward, Offer());
        LocalData.ClearAllResources();
        MenuManager.Instance?.RefreshResourcesText();
        MenuManager.Instance?.AddAssetAnim(Vector2.Zero, AssetType.Money, reward, reason: MoneyReason.SellShip);
        CloseSellDetail();
    }

    public void RefreshAdBtn(bool isLoaded)
    {
        bool usable = isLoaded || (AdsManager.Instance?.isNotAd ?? false);
        if (adBtn == null) return;
        adBtn.Interactable = usable;
        adBtn.Transform.Find("AdLoad")?.SceneObject.SetActive(!usable);
    }
}
