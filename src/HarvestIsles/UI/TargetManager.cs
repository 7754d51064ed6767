using System.Globalization;
using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// The chain of goals that leads the player on: exactly one is current; the HUD's flag button opens its panel,
/// and a tip on the button says its reward is ready. Harvests and island clears count only for the current
/// goal; equipment, the shop and pets count ahead for the first open goal of their kind.
/// </summary>
public sealed class TargetManager : Singleton<TargetManager>
{
    /// <summary>Goal kinds for the equipment kinds <c>Pick</c> … <c>Shoe</c> (index = kind − 1); the ax and the money multiplier count as ax steps.</summary>
    private static readonly TargetType[] EquipTargets =
    {
        TargetType.Pick, TargetType.Shovel, TargetType.Sickle, TargetType.Sword, TargetType.Bow, TargetType.Bag, TargetType.Ax, TargetType.Shoe,
    };

    public List<TargetData> targetData = new();
    public int curTarget;
    public bool isOpenDetail;

    /// <summary>The panel's content root and the HUD button's tip (set by the scene builder).</summary>
    public SceneObject? content, tip;

    /// <summary>The HUD's flag button; hidden once every goal has been collected.</summary>
    public SceneObject? targetBtn;

    /// <summary>The designer's chain, used until a stored one exists and whenever the stored one cannot be used.</summary>
    public TargetTable? table;

    /// <summary>The icon shown beside a goal's description, by kind (null keeps the last one).</summary>
    public Sprite?[] typeIcons = new Sprite?[15];

    public Text? describe, progressText, reward;
    public SceneObject? targetIcon, continueBtn, doneBtn;
    public Image? progress, rewardIcon;
    private Button? _adBtn;
    private SceneObject? _adLoad;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this || content == null) return;
        Transform c = content.Transform;
        describe = c.Find("Describe/Text")?.SceneObject.GetComponent<Text>();
        targetIcon = c.Find("Describe/Icon")?.SceneObject;
        progress = c.Find("Progress")?.SceneObject.GetComponent<Image>();
        progressText = c.Find("Progress/Text")?.SceneObject.GetComponent<Text>();
        reward = c.Find("Reward/Text")?.SceneObject.GetComponent<Text>();
        rewardIcon = c.Find("Reward/Icon")?.SceneObject.GetComponent<Image>();
        continueBtn = c.Find("ContinueBtn")?.SceneObject;
        doneBtn = c.Find("DoneBtn")?.SceneObject;
        _adBtn = c.Find("DoneBtn/AdBtn")?.SceneObject.GetComponent<Button>();
        _adLoad = c.Find("DoneBtn/AdBtn/AdLoad")?.SceneObject;
    }

    protected override void OnStart()
    {
        targetIcon?.Transform.TweenScale(new Vector3(1.05f, 0.95f, 1f), 0.3f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        tip?.Transform.TweenLocalRotate(new Vector3(0f, 0f, 15f), 0.5f).SetLoops(-1, LoopType.Yoyo);
        LoadData();
        RefreshItem();
        targetBtn?.GetComponent<Button>()?.OnClick.AddListener(OpenDetail);
        content?.Transform.Find("Close")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(CloseDetail);
        continueBtn?.GetComponent<Button>()?.OnClick.AddListener(CloseDetail);
        doneBtn?.Transform.Find("Receive")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(ReceiveReward);
        _adBtn?.OnClick.AddListener(static () => AdsManager.Instance?.ShowRewardedAd(ShowAdType.Target));
        Localizer.LanguageChanged += RefreshItem;
        if (AdsManager.Instance is { } ads)
        {
            RefreshAdBtn(ads.RewardIsLoaded);
            ads.OnRewardAdFinish += RewardAdFinish;
            ads.OnRefreshAdBtn += RefreshAdBtn;
        }
    }

    protected override void OnDestroy()
    {
        Localizer.LanguageChanged -= RefreshItem;
        if (AdsManager.Instance is { } ads)
        {
            ads.OnRewardAdFinish -= RewardAdFinish;
            ads.OnRefreshAdBtn -= RefreshAdBtn;
        }
        base.OnDestroy();
    }

    /// <summary>The goal now being worked on, or null once every reward has been collected.</summary>
    public TargetData? Current => curTarget >= 0 && curTarget < targetData.Count ? targetData[curTarget] : null;

    // ---- progress from the rest of the game ----

    /// <summary>A harvest hit or an island clear: counts only when the current goal is of this kind.</summary>
    public void UpgradeResourceTarget(TargetType type, int number)
    {
        TargetData? t = Current;
        if (t == null || t.isDone || t.type != type) return;
        Advance(t, number);
    }

    /// <summary>The shop built, a pet chosen: counts for the first open goal of this kind anywhere in the chain.</summary>
    public void UpgradeTarget(TargetType type, int number)
    {
        for (int i = 0; i < targetData.Count; i++)
        {
            TargetData t = targetData[i];
            if (t.type != type || t.isDone) continue;
            Advance(t, number);
            return;
        }
        RefreshTip();
    }

    /// <summary>A tool found or an equipment level bought, counted like <see cref="UpgradeTarget"/> for its goal kind.</summary>
    public void UpgradeEquipTarget(EquipmentType type, int number) => UpgradeTarget(TargetFor(type), number);

    public static TargetType TargetFor(EquipmentType type)
    {
        int i = (int)type - 1;
        return i >= 0 && i < EquipTargets.Length ? EquipTargets[i] : TargetType.Ax;
    }

    private void Advance(TargetData t, int number)
    {
        // In long arithmetic: a goal's count stops at its amount and never wraps.
        t.completion = (int)Math.Clamp((long)t.completion + number, 0, t.target);
        if (t.completion >= t.target) t.isDone = true;
        // A count on the way (one a harvest hit) goes with the next batch; a goal reached is written at once.
        if (t.isDone) SaveData();
        else PendingRecords.Mark(_save ??= SaveData);
        RefreshTip();
        if (isOpenDetail && ReferenceEquals(t, Current)) RefreshItem();
    }

    // ---- the panel ----

    public void OpenDetail()
    {
        if (isOpenDetail || Current == null) return;
        isOpenDetail = true;
        RefreshItem();
        MenuManager.Instance?.OpenTargetDetail();
    }

    public void CloseDetail()
    {
        if (!isOpenDetail) return;
        isOpenDetail = false;
        MenuManager.Instance?.CloseTargetDetail();
    }

    /// <summary>Pays the current goal's reward with its flight and moves on; the panel stays open on the next goal.</summary>
    public void ReceiveReward()
    {
        TargetData? t = Current;
        if (t == null || !t.isDone) return;
        World.GameManager.CreditReward(t.reward.assetType, t.reward.rewardNum, MoneyReason.Targets);
        curTarget += 1;
        GameState.Store.SetInt(Data.TargetIndex, curTarget);
        RefreshItem();
        if (Current == null) CloseDetail();
    }

    public void RewardAdFinish(ShowAdType adType)
    {
        if (adType == ShowAdType.Target) ReceiveReward();
    }

    public void RefreshAdBtn(bool isLoaded)
    {
        bool usable = isLoaded || (AdsManager.Instance?.isNotAd ?? false);
        if (_adBtn != null) _adBtn.Interactable = usable;
        _adLoad?.SetActive(!usable);
    }

    /// <summary>The goal's text in the current language, with its amount.</summary>
    public static string NameDescription(TargetData t)
    {
        string term = TermOf(t);
        if (term.Length == 0) return "";
        return string.Format(CultureInfo.InvariantCulture, Localizer.Translate(term), t.target);
    }

    /// <summary>The same text written into <paramref name="text"/>'s own buffer (a claim or a new goal makes no string).</summary>
    private static void WriteDescription(Text text, TargetData t)
    {
        string term = TermOf(t);
        if (term.Length == 0) text.Value = "";
        else TextFormat.Substituted(text, Localizer.Translate(term), t.target);
    }

    private static string TermOf(TargetData t) => t.type switch
        {
            TargetType.Ax => t.target == 1 ? "target_ax_unlock" : "target_ax_upgrade",
            TargetType.Pick => t.target == 1 ? "target_pick_unlock" : "target_pick_upgrade",
            TargetType.Shovel => t.target == 1 ? "target_shovel_unlock" : "target_shovel_upgrade",
            TargetType.Sickle => t.target == 1 ? "target_sickle_unlock" : "target_sickle_upgrade",
            TargetType.Sword => t.target == 1 ? "target_sword_unlock" : "target_sword_upgrade",
            TargetType.Bow => t.target == 1 ? "target_bow_unlock" : "target_bow_upgrade",
            TargetType.Bag => "target_bag_upgrade",
            TargetType.Shoe => "target_shoe_upgrade",
            TargetType.Level => "target_level",
            TargetType.Tree => "target_tree",
            TargetType.Ore => "target_ore",
            TargetType.Corn => "target_corn",
            TargetType.Fruit => "target_fruit",
            TargetType.Pet => "target_pet",
            TargetType.Shop => "target_shop",
            _ => "",
        };

    public void RefreshItem()
    {
        TargetData? t = Current;
        targetBtn?.SetActive(t != null);
        if (t == null)
        {
            RefreshTip();
            return;
        }
        if (describe != null) WriteDescription(describe, t);
        int kind = (int)t.type;
        if (targetIcon?.GetComponent<Image>() is { } icon && kind >= 0 && kind < typeIcons.Length && typeIcons[kind] != null) icon.Sprite = typeIcons[kind];
        if (progress != null) progress.FillAmount = t.target > 0 ? (float)t.completion / t.target : 0f;
        if (progressText != null) progressText.SetCount(t.completion, t.target);
        if (reward != null) TextFormat.Number(reward, t.reward.rewardNum);
        if (rewardIcon != null) rewardIcon.Sprite = BaseUtils.GetAssetIcon(t.reward.assetType);
        continueBtn?.SetActive(!t.isDone);
        doneBtn?.SetActive(t.isDone);
        RefreshTip();
    }

    public void RefreshTip() => tip?.SetActive(Current is { isDone: true });

    // ---- the save ----

    /// <summary>
    /// A stored chain replaces the designer's whole (it keeps its own goals, rewards and progress). A chain that
    /// cannot be used, or an index outside it, is logged and replaced: the chain by a fresh one from the start,
    /// the index by the first goal not yet done.
    /// </summary>
    public void LoadData()
    {
        KeyValueStore store = GameState.Store;
        List<TargetData>? stored = null;
        RecordSerializer.Expect(typeof(Serialization<TargetData>));
        if (store.HasKey(Data.TargetData))
        {
            var wrapper = new Serialization<TargetData>();
            wrapper.target = null!;
            string text = store.GetString(Data.TargetData, "");
            if (RecordSerializer.FromJsonOverwrite(text, wrapper, Data.TargetData))
            {
                string? problem = Problem(wrapper.target);
                if (problem == null) stored = wrapper.target;
                else Log.Warn($"The stored goals (\"{Data.TargetData}\") {problem}; the goals start again from the first.");
            }
        }
        if (stored != null)
        {
            targetData = stored;
            curTarget = store.GetInt(Data.TargetIndex, 0);
        }
        else
        {
            targetData = table?.Fresh() ?? new List<TargetData>();
            curTarget = 0;
            if (store.HasKey(Data.TargetData) || store.HasKey(Data.TargetIndex))
            {
                // An index without its chain points at goals that are gone.
                if (!store.HasKey(Data.TargetData) && store.GetInt(Data.TargetIndex, 0) != 0) Log.Warn($"A goal index is stored without its chain (\"{Data.TargetData}\"); the goals start from the first.");
                SaveData();
                store.SetInt(Data.TargetIndex, 0);
            }
        }
        if (curTarget < 0 || curTarget > targetData.Count)
        {
            int repaired = targetData.FindIndex(static t => !t.isDone);
            if (repaired < 0) repaired = targetData.Count;
            Log.Warn($"The stored goal index ({curTarget}) lies outside the {targetData.Count} goals; it is set to {repaired}.");
            curTarget = repaired;
            store.SetInt(Data.TargetIndex, curTarget);
        }
    }

    private Action? _save;

    // The chain's wrapper as it is stored, kept so a save builds nothing.
    private readonly Serialization<TargetData> _record = new();

    public void SaveData()
    {
        _record.target = targetData;
        RecordSerializer.Store(GameState.Store, Data.TargetData, _record);
    }

    /// <summary>What makes a stored chain unusable, or null; progress past an amount is only clamped.</summary>
    private static string? Problem(List<TargetData>? list)
    {
        if (list == null) return "hold no list";
        if (list.Count == 0) return "hold an empty list";
        foreach (TargetData? t in list)
        {
            if (t == null) return "hold an empty entry";
            if (!Enum.IsDefined(t.type)) return $"hold an unknown kind {(int)t.type}";
            if (t.target < 1) return $"hold an amount of {t.target}";
            if (t.reward == null || !Enum.IsDefined(t.reward.assetType) || t.reward.rewardNum < 0) return "hold a reward that cannot be paid";
            if (t.completion < 0) return $"hold a negative count {t.completion}";
        }
        foreach (TargetData t in list)
        {
            if (t.completion > t.target)
            {
                Log.Warn($"A stored goal counts {t.completion} of {t.target}; it is kept at {t.target}.");
                t.completion = t.target;
            }
            t.isDone = t.completion >= t.target;
        }
        return null;
    }
}
