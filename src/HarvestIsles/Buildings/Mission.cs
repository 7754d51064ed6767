using System.Globalization;
using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>
/// The mission board: the one counter of money earned, goods harvested and enemies defeated for the whole
/// game, and, once built, a panel where each mission's reached step is collected (or any step at once through
/// a rewarded advertisement). Counting goes on from the first start, built or not, on the stored table.
/// </summary>
public class Mission : PanelBuilding
{
    private static Mission? instance;

    static Mission()
    {
        GameState.RegisterReset(static () => instance = null);
    }

    public static Mission? Instance => instance;


    /// <summary>The designer's table; replaced by the working copy (stored or fresh) at creation.</summary>
    public MissionData? missionData;

    /// <summary>The panel's list the rows go under.</summary>
    public SceneObject? content;
    public SceneObject? itemTemplate;
    public MissionInfo? curAdRewardMissionInfo;

    /// <summary>Row height plus the gap to the next row, in canvas units.</summary>
    public float rowPitch = 210f;

    private readonly List<SceneObject> _rows = new();
    private MissionData? _designer;
    private bool _listening;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        _designer = missionData ?? new MissionData();
        LoadMissionData();
        content?.Transform.Parent?.Parent?.Find("Close")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(CloseDetail);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (_listening && AdsManager.Instance is { } ads)
        {
            ads.OnRewardAdFinish -= RewardAdFinish;
            ads.OnRefreshAdBtn -= RefreshAdBtn;
        }
        Localizer.LanguageChanged -= RefreshContent;
        base.OnDestroy();
    }

    // ---- states ----

    public override void InitShowStates(bool isAnim)
    {
        base.InitShowStates(isAnim);
        // Built just now, with its animation: the guide tells of the board and the pets it leads to.
        if (isAnim) Npc.Instance?.SetDialogue(DialogueType.Pet);
        // The table was read at creation and has been counted on since; it is not read again here.
        InitMissionContent();
        if (!_listening && AdsManager.Instance is { } ads)
        {
            RefreshAdBtn(ads.RewardIsLoaded);
            ads.OnRewardAdFinish += RewardAdFinish;
            ads.OnRefreshAdBtn += RefreshAdBtn;
            Localizer.LanguageChanged += RefreshContent;
            _listening = true;
        }
    }

    // ---- counting ----

    /// <summary>Adds <paramref name="doneNum"/> to the first mission of this kind not yet done, and stores the table.</summary>
    public void HandleMissionData(MissionType type, int doneNum)
    {
        if (missionData == null || doneNum <= 0) return;
        foreach (MissionInfo info in missionData.missionInfos)
        {
            if (info.type != type || info.isDone) continue;
            // A total that would pass the largest count stops there instead of wrapping.
            info.completion = (int)Math.Min((long)info.completion + doneNum, int.MaxValue);
            // Counted on every good that lands: written with the next batch, not each time.
            PendingRecords.Mark(_save ??= SaveMissionData);
            return;
        }
    }

    /// <summary>Money and goods credited count for the mission of their kind (the first five kinds match by value).</summary>
    public static void CountAsset(AssetType type, int amount)
    {
        if ((int)type is >= 0 and <= 4) instance?.HandleMissionData((MissionType)(int)type, amount);
    }

    // ---- the save ----

    /// <summary>
    /// The stored table over a fresh copy of the designer's. A table that cannot be read, or holds no list, is
    /// logged and the designer's is used; a mission in it that cannot be counted on is logged and starts afresh
    /// from the designer's mission at its place.
    /// </summary>
    public void LoadMissionData()
    {
        MissionData designer = _designer ?? new MissionData();
        MissionData working = designer.Fresh();
        KeyValueStore store = GameState.Store;
        RecordSerializer.Expect(typeof(MissionData));
        if (store.HasKey(Data.Mission))
        {
            var stored = new MissionData { missionInfos = null! };
            if (RecordSerializer.FromJsonOverwrite(store.GetString(Data.Mission, ""), stored, Data.Mission))
            {
                if (stored.missionInfos is { Count: > 0 } list)
                {
                    for (int i = 0; i < list.Count; i++)
                    {
                        string? problem = Problem(list[i]);
                        if (problem == null) continue;
                        MissionInfo? replacement = i < working.missionInfos.Count ? working.missionInfos[i] : null;
                        Log.Warn($"The stored mission {i} (\"{Data.Mission}\") {problem}; it starts again from the table.");
                        list[i] = replacement!;
                    }
                    list.RemoveAll(static m => m == null);
                    if (list.Count > 0) working = stored;
                }
                else
                {
                    Log.Warn($"The stored missions (\"{Data.Mission}\") hold no list; the table's missions are used.");
                }
            }
        }
        missionData = working;
    }

    private Action? _save;

    public void SaveMissionData()
    {
        if (missionData != null) RecordSerializer.Store(GameState.Store, Data.Mission, missionData);
    }

    private static string? Problem(MissionInfo? m)
    {
        if (m == null) return "is empty";
        if (!Enum.IsDefined(m.type)) return $"counts an unknown kind {(int)m.type}";
        if (m.requests == null || m.requests.Count == 0) return "has no steps";
        if (m.reward == null || m.reward.Count < m.requests.Count) return "lacks a step's reward";
        foreach (MissionReward? r in m.reward)
        {
            if (r == null || !Enum.IsDefined(r.assetType) || r.rewardNum < 0) return "holds a reward that cannot be paid";
        }
        if (m.completion < 0) return $"counts {m.completion}";
        if (m.curLevel < 0 || m.curLevel > m.requests.Count) return $"stands at step {m.curLevel} of {m.requests.Count}";
        // A board left at the step past the last is simply done.
        if (m.curLevel == m.requests.Count) m.isDone = true;
        return null;
    }

    // ---- the panel ----

    /// <summary>One row per mission under the panel's list, once.</summary>
    public void InitMissionContent()
    {
        if (missionData == null || content == null || itemTemplate == null || _rows.Count > 0) return;
        for (int i = 0; i < missionData.missionInfos.Count; i++)
        {
            MissionInfo info = missionData.missionInfos[i];
            SceneObject row = SceneObject.Instantiate(itemTemplate, content.Transform);
            row.Name = "Mission" + i.ToString(CultureInfo.InvariantCulture);
            row.SetActive(true);
            ((RectTransform)row.Transform).AnchoredPosition = new Vector2(0f, -i * rowPitch);
            info.uiIndex = i;
            _rows.Add(row);
            CreateItem(info, row);
            row.Transform.Find("Receive")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                AudioManager.Instance?.GetCheckSound();
                ReceiveReward(info);
            });
            row.Transform.Find("AdBtn")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                curAdRewardMissionInfo = info;
                AdsManager.Instance?.ShowRewardedAd(ShowAdType.Mission);
            });
        }
        var list = (RectTransform)content.Transform;
        list.SizeDelta = new Vector2(list.SizeDelta.X, missionData.missionInfos.Count * rowPitch);
    }

    public void CreateItem(MissionInfo info, SceneObject row)
    {
        if (row.Transform.Find("Describe")?.SceneObject.GetComponent<Text>() is { } describe)
        {
            TextFormat.Substituted(describe, Localizer.Translate(Term(info.type)), info.CurrentRequest);
        }
        RefreshItem(info, row);
    }

    public void RefreshItem(MissionInfo info, SceneObject row)
    {
        Transform r = row.Transform;
        Image? progress = r.Find("Progress")?.SceneObject.GetComponent<Image>();
        Text? progressText = r.Find("Progress/Text")?.SceneObject.GetComponent<Text>();
        SceneObject? reward = r.Find("Reward")?.SceneObject;
        int target = info.CurrentRequest;
        if (info.isDone)
        {
            if (progress != null) progress.FillAmount = 1f;
            if (progressText != null) TextFormat.Fraction(progressText, target, target);
            reward?.SetActive(false);
            r.Find("Receive")?.SceneObject.SetActive(false);
            r.Find("AdBtn")?.SceneObject.SetActive(false);
            r.Find("Done")?.SceneObject.SetActive(true);
            return;
        }
        MissionReward step = info.reward[info.curLevel];
        if (reward?.GetComponent<Text>() is { } rewardText) TextFormat.Number(rewardText, step.rewardNum);
        if (r.Find("Reward/Icon")?.SceneObject.GetComponent<Image>() is { } icon) icon.Sprite = BaseUtils.GetAssetIcon(step.assetType);
        if (progress != null) progress.FillAmount = target > 0 ? (float)info.completion / target : 0f;
        if (progressText != null) TextFormat.Fraction(progressText, info.completion, target);
        reward?.SetActive(true);
        r.Find("Receive")?.SceneObject.SetActive(info.completion >= target);
        r.Find("AdBtn")?.SceneObject.SetActive(info.completion < target);
        r.Find("Done")?.SceneObject.SetActive(false);
    }

    public void RefreshContent()
    {
        if (missionData == null) return;
        foreach (MissionInfo info in missionData.missionInfos)
        {
            if (info.uiIndex >= 0 && info.uiIndex < _rows.Count) CreateItem(info, _rows[info.uiIndex]);
        }
    }

    /// <summary>Pays the current step through the reward flight (which counts it for the money mission) and moves the mission on.</summary>
    public void ReceiveReward(MissionInfo info)
    {
        if (info.isDone || info.curLevel >= info.reward.Count) return;
        MissionReward step = info.reward[info.curLevel];
        GameManager.CreditReward(step.assetType, step.rewardNum, MoneyReason.Missions);
        info.curLevel += 1;
        if (info.curLevel >= info.requests.Count) info.isDone = true;
        SaveMissionData();
        // The reward itself counted for the coins mission, so every row is brought up to date.
        RefreshContent();
    }

    public void RefreshAdBtn(bool isLoaded)
    {
        bool usable = isLoaded || (AdsManager.Instance?.isNotAd ?? false);
        foreach (SceneObject row in _rows)
        {
            if (row.Transform.Find("AdBtn")?.SceneObject.GetComponent<Button>() is { } ad) ad.Interactable = usable;
            row.Transform.Find("AdBtn/AdLoad")?.SceneObject.SetActive(!usable);
        }
    }

    public void RewardAdFinish(ShowAdType adType)
    {
        if (adType != ShowAdType.Mission || curAdRewardMissionInfo == null) return;
        ReceiveReward(curAdRewardMissionInfo);
        curAdRewardMissionInfo = null;
    }

    public static string NameDescription(string description, string request) => string.Format(CultureInfo.InvariantCulture, description, request);

    private static string Term(MissionType type) => type switch
    {
        MissionType.Money => "mission_money",
        MissionType.Tree => "mission_tree",
        MissionType.Ore => "mission_ore",
        MissionType.Corn => "mission_corn",
        MissionType.Fruit => "mission_fruit",
        _ => "mission_enemy",
    };

    protected override void ShowDetail()
    {
        RefreshContent();
        MenuManager.Instance?.OpenMissionDetail();
    }

    protected override void HideDetail() => MenuManager.Instance?.CloseMissionDetail();

    /// <summary>True when some mission's step is reached and waits to be collected.</summary>
    public bool AnyReady()
    {
        if (missionData == null) return false;
        foreach (MissionInfo m in missionData.missionInfos)
        {
            if (!m.isDone && m.completion >= m.CurrentRequest) return true;
        }
        return false;
    }
}
