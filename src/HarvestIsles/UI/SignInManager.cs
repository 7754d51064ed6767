using System.Globalization;
using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Device;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// The daily reward: once per calendar day (UTC) a row of face-down cards; the player turns one for a
/// random sum of money and takes it, or doubles it through a rewarded ad. The day is marked only when
/// the money is paid, so a game quit with the panel open offers it again at the next start.
/// </summary>
[StartOrder(1)]
public class SignInManager : Singleton<SignInManager>
{
    /// <summary>How the payout time is stored: year, month, day and hour run together, then minutes and seconds.</summary>
    public const string TimeFormat = "yyyyMMddHH:mm:ss";

    public const int MinReward = 50;

    /// <summary>Exclusive.</summary>
    public const int MaxReward = 200;

    /// <summary>The panel's "Content"; its children "List" (the cards), "AdBtn" and "NoThanks" are found at creation.</summary>
    public SceneObject? content;

    /// <summary>The face a turned card shows under its amount.</summary>
    public Sprite? cardUnknown;

    public Button? adBtn;

    /// <summary>The no-thanks label; the button on the same object takes the single reward.</summary>
    public Text? noThanksBtn;

    public int rewardNum;
    public bool isReceiveReward;
    public bool isTurn;

    private readonly List<Button> _cards = new();
    private bool _subscribed;

    /// <summary>True from the panel's opening until it is paid or closed.</summary>
    public bool IsOpen { get; private set; }

    public IReadOnlyList<Button> Cards => _cards;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        Transform? root = content?.Transform;
        adBtn = root?.Find("AdBtn")?.SceneObject.GetComponent<Button>();
        noThanksBtn = root?.Find("NoThanks")?.SceneObject.GetComponent<Text>();
        if (root?.Find("List") is { } list)
        {
            for (int i = 0; i < list.ChildCount; i++)
            {
                if (list.GetChild(i).SceneObject.GetComponent<Button>() is { } card) _cards.Add(card);
            }
        }
        RefreshAdBtn(AdsManager.Instance?.RewardIsLoaded ?? false);
    }

    protected override void OnStart()
    {
        // The ad service is made after the panels, so its events are joined here rather than at creation.
        if (AdsManager.Instance is { } ads && !_subscribed)
        {
            _subscribed = true;
            ads.OnRefreshAdBtn += RefreshAdBtn;
            ads.OnRewardAdFinish += RewardAdFinish;
            RefreshAdBtn(ads.RewardIsLoaded);
        }
        // A new player meets the guide first; the panel then opens when the first line is tapped away.
        if (GameState.Store.HasKey(Data.FirstGame)) DailyReward();
        adBtn?.OnClick.AddListener(OnAdBtn);
        if (noThanksBtn?.GetComponent<Button>() is { } noThanks) noThanks.OnClick.AddListener(ReceiveReward);
        content?.Transform.Find("Close")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && AdsManager.Instance is { } ads)
        {
            ads.OnRefreshAdBtn -= RefreshAdBtn;
            ads.OnRewardAdFinish -= RewardAdFinish;
        }
        base.OnDestroy();
    }

    /// <summary>Opens the panel unless today's reward was taken.</summary>
    public void DailyReward()
    {
        if (isReceiveReward || IsOpen) return;
        if (TryReadSignInTime(out DateTime last) && !IsDue(last, DeviceServices.UtcNow)) return;
        OpenDetail();
    }

    /// <summary>
    /// Due on a calendar day after the last payout. A payout dated after today means the clock was moved
    /// back; paying then would let the same day pay twice, so the reward waits for a later day.
    /// </summary>
    public static bool IsDue(DateTime lastPayout, DateTime now) =>
        !Utils.IsOneDay(lastPayout, now) && now > lastPayout;

    /// <summary>The stored payout time; false (logged) when there is none or it cannot be read.</summary>
    public static bool TryReadSignInTime(out DateTime time)
    {
        time = default;
        if (!GameState.Store.HasKey(Data.SignInTime)) return false;
        string text = GameState.Store.GetString(Data.SignInTime, "");
        const DateTimeStyles utc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        // Written culture-neutral; a time an older copy wrote in the device's culture still reads.
        if (DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, utc, out time)
            || DateTime.TryParseExact(text, TimeFormat, CultureInfo.CurrentCulture, utc, out time))
        {
            return true;
        }
        Log.Warn($"The stored sign-in time \"{text}\" cannot be read; today's reward is offered.");
        return false;
    }

    public static string FormatSignInTime(DateTime utc) => utc.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public void OpenDetail()
    {
        MenuManager.Instance?.OpenSignIn();
        IsOpen = true;
        isTurn = true;
        for (int i = 0; i < _cards.Count; i++)
        {
            Button card = _cards[i];
            card.OnClick.RemoveAllListeners();
            card.OnClick.AddListener(() => TurnCard(card));
        }
    }

    public void TurnCard(Button card)
    {
        if (!isTurn) return;
        CheckSound();
        isTurn = false;
        card.OnClick.RemoveAllListeners();
        int value = Rng.Range(MinReward, MaxReward);
        Transform t = card.Transform;
        if (t.Find("Reward/Text")?.SceneObject.GetComponent<Text>() is { } label) label.Value = "x" + value.ToString(CultureInfo.InvariantCulture);
        rewardNum += value;
        Image? face = card.GetComponent<Image>();
        Sequence turn = Tween.Sequence().SetUpdate(true);
        turn.Append(t.TweenLocalRotate(new Vector3(0f, 90f, 0f), 0.35f));
        turn.AppendCallback(() =>
        {
            // Edge-on: the face can change unseen.
            if (face != null) face.Sprite = cardUnknown;
            t.Find("Mark")?.SceneObject.SetActive(false);
            t.Find("Reward")?.SceneObject.SetActive(true);
        });
        turn.Append(t.TweenLocalRotate(Vector3.Zero, 0.35f));
        turn.OnComplete(CardFacing);
    }

    /// <summary>The turned card faces the player: the double-by-ad button pops up, the no-thanks link follows.</summary>
    private void CardFacing()
    {
        AudioManager.Instance?.GetSignInSound();
        adBtn?.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        if (noThanksBtn == null) return;
        Button? noThanks = noThanksBtn.GetComponent<Button>();
        noThanksBtn.TweenFade(1f, 0.4f).SetDelay(1.5f).SetUpdate(true).OnComplete(() =>
        {
            if (noThanks != null && !isReceiveReward) noThanks.Interactable = true;
        });
    }

    public void ReceiveReward()
    {
        if (isReceiveReward) return;
        isReceiveReward = true;
        if (adBtn != null) adBtn.Interactable = false;
        if (noThanksBtn?.GetComponent<Button>() is { } noThanks) noThanks.Interactable = false;
        GameState.Store.SetString(Data.SignInTime, FormatSignInTime(DeviceServices.UtcNow));
        IsOpen = false;
        if (MenuManager.Instance is { } menu)
        {
            menu.AddAssetAnim(Vector2.Zero, AssetType.Money, rewardNum, reason: MoneyReason.SignIn);
            menu.CloseSignIn();
        }
        else
        {
            LocalData.HandleMoney(rewardNum, MoneyReason.SignIn);
        }
    }

    /// <summary>
    /// The panel's cross (and Escape): before a card is turned it only closes (the reward stays for the next
    /// start); once a card shows its amount, it takes that amount like the no-thanks link, when that is usable.
    /// </summary>
    public void Close()
    {
        if (!IsOpen) return;
        if (isTurn)
        {
            isTurn = false;
            IsOpen = false;
            MenuManager.Instance?.CloseSignIn();
        }
        else if (noThanksBtn?.GetComponent<Button>() is { Interactable: true })
        {
            ReceiveReward();
        }
    }

    public void CheckSound() => AudioManager.Instance?.GetCheckSound();

    private void OnAdBtn()
    {
        CheckSound();
        AdsManager.Instance?.ShowRewardedAd(ShowAdType.SignIn);
    }

    public void RefreshAdBtn(bool isLoaded)
    {
        bool usable = isLoaded || (AdsManager.Instance?.isNotAd ?? true);
        if (adBtn == null) return;
        // Once paid, the button stays off.
        adBtn.Interactable = usable && !isReceiveReward;
        adBtn.Transform.Find("AdLoad")?.SceneObject.SetActive(!usable);
    }

    public void RewardAdFinish(ShowAdType adType)
    {
        if (adType != ShowAdType.SignIn || rewardNum <= 0 || isReceiveReward) return;
        rewardNum *= 2;
        ReceiveReward();
    }
}
