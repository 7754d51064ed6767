using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// The reward box a sunk pirate ship throws ashore. Walking into it opens a small panel with its two rewards;
/// a tap on the panel claims them, at once for a free box, after a rewarded advertisement for an advertised one.
/// </summary>
public class BoxController : Component
{
    public const float OpenSeconds = 0.3f;

    public SceneObject? content;
    public SceneObject? freeContent;
    public SceneObject? adContent;
    public SceneObject? freeRewardContent;
    public SceneObject? adRewardContent;
    public Tweener? openAnim;
    public bool isInit;
    public SceneObject? clickCheck;
    public bool isReceive;
    public RewardType rewardType;
    public List<RewardInfo> rewardInfo = new();

    /// <summary>The ship that dropped it last.</summary>
    internal PirateController? ship;

    // Only the box that asked for the advertisement is paid by it, when two wait on the shore at once.
    private bool _askedForAd;
    private bool _listening;
    private Action<ShowAdType>? _onAdFinish;
    private Action<bool>? _onRefresh;
    private Action? _showClick, _hidePages;

    public bool IsReceive => isReceive;

    public bool IsOpen => content != null && content.Transform.LocalScale.X > 0.5f;

    protected override void OnCreate()
    {
        isInit = false;
        InitParts();
    }

    private void InitParts()
    {
        if (isInit) return;
        isInit = true;
        content = Transform.Find("Canvas/Content")?.SceneObject;
        freeContent = content?.Transform.Find("Free")?.SceneObject;
        adContent = content?.Transform.Find("Ad")?.SceneObject;
        freeRewardContent = freeContent?.Transform.Find("Rewards")?.SceneObject;
        adRewardContent = adContent?.Transform.Find("Rewards")?.SceneObject;
        clickCheck = Transform.Find("ClickCheck")?.SceneObject;
    }

    protected override void OnStart()
    {
        AdsManager? ads = AdsManager.Instance;
        RefreshAdBtn(ads?.rewardIsLoaded ?? false);
        if (ads == null || _listening) return;
        _onAdFinish = RewardAdFinish;
        _onRefresh = RefreshAdBtn;
        ads.OnRewardAdFinish += _onAdFinish;
        ads.OnRefreshAdBtn += _onRefresh;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!_listening || AdsManager.Instance is not { } ads) return;
        ads.OnRewardAdFinish -= _onAdFinish;
        ads.OnRefreshAdBtn -= _onRefresh;
    }

    /// <summary>The waiting marker of the advertised page shows while no advertisement is ready.</summary>
    public void RefreshAdBtn(bool isLoaded)
    {
        bool notAd = AdsManager.Instance?.isNotAd ?? true;
        adContent?.Transform.Find("AdLoad")?.SceneObject.SetActive(!isLoaded && !notAd);
    }

    // The box's flight ashore and the rewards of its drops, kept and filled again at every drop.
    private PathTweener? _flight;
    private readonly Vector3[] _flightPath = new Vector3[FlightPoints];
    private readonly List<RewardInfo> _drawn = new(4);

    public const int FlightPoints = 10;

    /// <summary>Flies from <paramref name="from"/> along an arc bent by <paramref name="arc"/> to <paramref name="to"/>.</summary>
    public void FlyAshore(Vector3 from, Vector3 to, Vector3 arc, float seconds)
    {
        Transform.Position = from;
        Utils.CreatePath(from, to, arc, _flightPath);
        if (_flight is { IsActive: true }) _flight.SetPoints(_flightPath).Restart();
        else _flight = Transform.TweenPath(_flightPath, seconds).SetEase(Ease.Linear).SetAutoKill(false);
    }

    /// <summary>A drop's rewards, one of each good in <paramref name="kinds"/> with its amount, in the box's own entries.</summary>
    public void SetDrawnRewards(RewardType type, ReadOnlySpan<int> kinds, ReadOnlySpan<int> amounts)
    {
        while (_drawn.Count < kinds.Length) _drawn.Add(new RewardInfo());
        if (_drawn.Count > kinds.Length) _drawn.RemoveRange(kinds.Length, _drawn.Count - kinds.Length);
        for (int i = 0; i < kinds.Length; i++)
        {
            _drawn[i].assetType = (AssetType)kinds[i];
            _drawn[i].rewardNum = amounts[i];
        }
        SetRewardInfo(type, _drawn);
    }

    public void SetRewardInfo(RewardType type, List<RewardInfo> rewards)
    {
        InitParts();
        rewardType = type;
        rewardInfo = rewards;
        _askedForAd = false;
        SceneObject? rows = type == RewardType.Ad ? adRewardContent : freeRewardContent;
        if (rows != null)
        {
            Transform list = rows.Transform;
            for (int i = 0; i < list.ChildCount; i++)
            {
                Transform row = list.GetChild(i);
                bool used = i < rewards.Count;
                row.SceneObject.SetActive(used);
                if (!used) continue;
                if (row.Find("Text")?.SceneObject.GetComponent<Text>() is { } text) TextFormat.Number(text, rewards[i].rewardNum);
                if (row.Find("Icon")?.SceneObject.GetComponent<Image>() is { } icon) icon.Sprite = BaseUtils.GetAssetIcon(rewards[i].assetType);
            }
        }
        isReceive = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && isReceive) OpenRewardInfo();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player")) CloseRewardInfo();
    }

    public void OpenRewardInfo()
    {
        if (content == null) return;
        if (openAnim == null)
        {
            _showClick ??= () => clickCheck?.SetActive(true);
            _hidePages ??= HidePages;
            openAnim = content.Transform.TweenScale(1f, OpenSeconds).SetEase(Ease.OutBack).SetAutoKill(false).Pause()
                .OnComplete(_showClick).OnRewind(_hidePages);
        }
        openAnim.PlayForward();
        (rewardType == RewardType.Ad ? adContent : freeContent)?.SetActive(true);
    }

    private void HidePages()
    {
        freeContent?.SetActive(false);
        adContent?.SetActive(false);
        clickCheck?.SetActive(false);
    }

    public void CloseRewardInfo() => openAnim?.PlayBackwards();

    /// <summary>The tap on the open panel.</summary>
    public void OnReceive()
    {
        if (!isReceive) return;
        if (rewardType == RewardType.Ad) WatchAd();
        else ReceiveReward();
    }

    public void WatchAd()
    {
        if (AdsManager.Instance is not { } ads || !(ads.rewardIsLoaded || ads.isNotAd)) return;
        _askedForAd = true;
        ads.ShowRewardedAd(ShowAdType.BoxReward);
    }

    public void RewardAdFinish(ShowAdType adType)
    {
        if (adType != ShowAdType.BoxReward || !isReceive || !_askedForAd) return;
        ReceiveReward();
    }

    /// <summary>
    /// Pays the rewards: money whole, goods as far as the bag has room. What does not fit stays in the box,
    /// free to take on a later visit with room in the bag (an advertisement already watched is not asked
    /// for again); an emptied box shuts and goes back to the pool's idle set for the next wreck.
    /// </summary>
    public void ReceiveReward()
    {
        AudioManager.Instance?.GetBoxRewardSound();
        _askedForAd = false;
        List<RewardInfo>? left = null;
        for (int i = 0; i < rewardInfo.Count; i++)
        {
            RewardInfo r = rewardInfo[i];
            int give = GameManager.CreditReward(r.assetType, r.rewardNum, MoneyReason.Boxes);
            if (give < r.rewardNum) (left ??= new List<RewardInfo>()).Add(new RewardInfo { assetType = r.assetType, rewardNum = r.rewardNum - give });
        }
        HideRows(freeRewardContent);
        HideRows(adRewardContent);
        if (left != null)
        {
            MenuManager.Instance?.BagFullAnim();
            bool open = IsOpen;
            SetRewardInfo(RewardType.Free, left);
            if (open)
            {
                adContent?.SetActive(false);
                freeContent?.SetActive(true);
            }
            return;
        }
        openAnim?.Rewind();
        HidePages();
        SceneObject.SetActive(false);
        isReceive = false;
    }

    /// <summary>True when a claim now would pay something: money, or goods with room in the bag.</summary>
    public bool CanPayAny()
    {
        for (int i = 0; i < rewardInfo.Count; i++)
        {
            if (LocalData.Fits(rewardInfo[i].assetType, rewardInfo[i].rewardNum) > 0) return true;
        }
        return false;
    }

    private static void HideRows(SceneObject? rows)
    {
        if (rows == null) return;
        for (int i = 0; i < rows.Transform.ChildCount; i++) rows.Transform.GetChild(i).SceneObject.SetActive(false);
    }
}
