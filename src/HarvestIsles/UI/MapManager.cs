using System.Globalization;
using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.World;

namespace HarvestIsles.UI;

/// <summary>
/// The island map: one button per home-island level on pages stacked upwards (level 1 at the bottom of the
/// lowest page), each cleared, current or locked. A cleared level's button sends the player back to that
/// level's combat island as a branch level. The map is asked for from the HUD through a rewarded ad.
/// </summary>
public class MapManager : Singleton<MapManager>
{
    /// <summary>Branch levels repeat every this many levels.</summary>
    public const int BranchCycle = 35;

    public const int LockedSprite = 0;
    public const int ClearedSprite = 1;
    public const int CurrentSprite = 2;

    /// <summary>The overlay; drawn only while enabled.</summary>
    public Canvas? canvas;

    /// <summary>Rests off-screen; slides to local (0, 0, 0) when the map opens.</summary>
    public RectTransform? content;

    /// <summary>The HUD's map button, with its child "AdLoad".</summary>
    public Button? openMapBtn;

    public ScrollView? scrollView;
    public SceneObject? mapPageTemplate;

    /// <summary>Parent of the pages; its last child is the bottom page.</summary>
    public SceneObject? list;

    /// <summary>0 locked, 1 cleared, 2 current.</summary>
    public List<Sprite> levelBtnImages = new();

    public Sequence? openAnim;
    public bool isOpenDetail;
    public int curSelectMap;

    /// <summary>Pages the map may grow to, so a huge stored level cannot build pages without end.</summary>
    public int maxPages = 30;

    /// <summary>Height of one page, for stacking the pages in the list.</summary>
    public float pageHeight = 1800f;

    private bool _subscribed;

    protected override void OnStart()
    {
        PrepareCall(nameof(CloseMapDetail));
        Init();
        RefreshAdBtn(AdsManager.Instance?.RewardIsLoaded ?? false);
        openMapBtn?.OnClick.AddListener(ShowRewardAdOpenMap);
        if (AdsManager.Instance is { } ads && !_subscribed)
        {
            _subscribed = true;
            ads.OnRewardAdFinish += RewardAdFinish;
            ads.OnRefreshAdBtn += RefreshAdBtn;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && AdsManager.Instance is { } ads)
        {
            ads.OnRewardAdFinish -= RewardAdFinish;
            ads.OnRefreshAdBtn -= RefreshAdBtn;
        }
        base.OnDestroy();
    }

    /// <summary>Adds pages until the level after the current one has a button, then sets every button.</summary>
    public void Init()
    {
        EnsureButtonFor(LocalData.level + 1);
        InitMap();
    }

    /// <summary>Every button's number, look and tap from the player's level.</summary>
    public void InitMap()
    {
        if (list == null) return;
        int level = LocalData.level;
        int n = 0;
        Transform pages = list.Transform;
        for (int p = pages.ChildCount - 1; p >= 0; p--)
        {
            Transform? buttons = pages.GetChild(p).Find("BtnList");
            if (buttons == null) continue;
            for (int i = 0; i < buttons.ChildCount; i++)
            {
                n++;
                SetButton(buttons.GetChild(i), n, level);
            }
        }
    }

    /// <summary>After a home-island level was cleared: the map grows when it has run out of levels, and the buttons follow.</summary>
    public void RefreshMapBtn()
    {
        if (ButtonCount() < LocalData.level - 1) return;
        EnsureButtonFor(LocalData.level + 1);
        InitMap();
    }

    private void SetButton(Transform button, int n, int level)
    {
        int state = n < level ? ClearedSprite : n == level ? CurrentSprite : LockedSprite;
        if (button.SceneObject.GetComponent<Image>() is { } image && state < levelBtnImages.Count) image.Sprite = levelBtnImages[state];
        if (button.Find("Num")?.SceneObject.GetComponent<Text>() is { } label) label.Value = n.ToString(CultureInfo.InvariantCulture);
        button.Find("Current")?.SceneObject.SetActive(state == CurrentSprite);
        if (button.SceneObject.GetComponent<Button>() is not { } btn) return;
        btn.OnClick.RemoveAllListeners();
        if (state != ClearedSprite) return;
        int index = Math.Max((n - 1) % BranchCycle, 0);
        btn.OnClick.AddListener(() => SelectLevel(index));
    }

    private void SelectLevel(int index)
    {
        // A ferry or a cloud switch under way already moves the player.
        if (GameManager.Instance is { isSwitchScene: true }) return;
        curSelectMap = index;
        GotoNewMap();
    }

    public void GotoNewMap()
    {
        GameManager.Instance?.GotoNewBranchLevel(curSelectMap);
        CallLater(nameof(CloseMapDetail), 1f);
    }

    private int ButtonCount()
    {
        if (list == null) return 0;
        int count = 0;
        Transform pages = list.Transform;
        for (int p = 0; p < pages.ChildCount; p++) count += pages.GetChild(p).Find("BtnList")?.ChildCount ?? 0;
        return count;
    }

    /// <summary>New pages go on top (first child) until level <paramref name="n"/> has a button, within <see cref="maxPages"/>.</summary>
    private void EnsureButtonFor(int n)
    {
        if (list == null || mapPageTemplate == null) return;
        bool added = false;
        while (ButtonCount() < n && list.Transform.ChildCount < maxPages)
        {
            int before = ButtonCount();
            SceneObject page = SceneObject.Instantiate(mapPageTemplate, list.Transform);
            page.Transform.SetAsFirstSibling();
            added = true;
            // A template without buttons would never reach n.
            if (ButtonCount() == before) break;
        }
        if (added) LayOutPages();
    }

    /// <summary>Stacks the pages from the top of the list down and sizes the list to hold them all.</summary>
    public void LayOutPages()
    {
        if (list?.Transform is not RectTransform rect) return;
        int count = rect.ChildCount;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, count * pageHeight);
        for (int i = 0; i < count; i++)
        {
            if (rect.GetChild(i) is RectTransform page) page.AnchoredPosition = new Vector2(0f, -i * pageHeight);
        }
    }

    public void ShowRewardAdOpenMap() => AdsManager.Instance?.ShowRewardedAd(ShowAdType.Map);

    public void RewardAdFinish(ShowAdType adType)
    {
        if (adType == ShowAdType.Map) OpenMapDetail();
    }

    /// <summary>
    /// The map button is usable with an ad ready, or without ads at all (the map then opens at once); it shows
    /// its waiting marker otherwise. It stays on screen in both modes, so the map is never out of reach.
    /// </summary>
    public void RefreshAdBtn(bool isLoaded)
    {
        if (openMapBtn == null) return;
        bool usable = isLoaded || (AdsManager.Instance?.isNotAd ?? true);
        openMapBtn.Interactable = usable;
        openMapBtn.Transform.Find("AdLoad")?.SceneObject.SetActive(!usable);
    }

    public void OpenMapDetail()
    {
        if (isOpenDetail) return;
        isOpenDetail = true;
        openAnim ??= BuildOpenAnim();
        ScrollToCurrent();
        openAnim.PlayForward();
    }

    public void CloseMapDetail()
    {
        if (!isOpenDetail) return;
        isOpenDetail = false;
        openAnim?.PlayBackwards();
    }

    private Sequence BuildOpenAnim()
    {
        Sequence s = Tween.Sequence().SetAutoKill(false).Pause();
        if (content != null) s.Insert(0f, content.TweenLocalMove(Vector3.Zero, 0.4f));
        s.OnPlay(() =>
        {
            if (canvas != null) canvas.Enabled = true;
        });
        s.OnComplete(() =>
        {
            if (scrollView != null) scrollView.Enabled = true;
        });
        s.OnRewind(() =>
        {
            if (canvas != null) canvas.Enabled = false;
            if (scrollView != null) scrollView.Enabled = false;
        });
        return s;
    }

    /// <summary>The current level's button (or the last one, past the map's end) in the middle of the view.</summary>
    public void ScrollToCurrent()
    {
        if (scrollView?.Content is not { } listRect || list == null) return;
        RectTransform? target = null;
        int n = 0;
        Transform pages = list.Transform;
        for (int p = pages.ChildCount - 1; p >= 0 && n < LocalData.level; p--)
        {
            Transform? buttons = pages.GetChild(p).Find("BtnList");
            if (buttons == null) continue;
            for (int i = 0; i < buttons.ChildCount && n < LocalData.level; i++)
            {
                n++;
                target = buttons.GetChild(i) as RectTransform;
            }
        }
        if (target == null || scrollView.Transform is not RectTransform view) return;
        float scale = listRect.Parent?.LossyScale.Y is float s && s != 0f ? s : 1f;
        float delta = view.WorldRect.Center.Y - target.WorldRect.Center.Y;
        scrollView.ScrollBy(new Vector2(0f, delta / scale));
    }
}
