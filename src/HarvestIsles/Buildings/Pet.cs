using System.Globalization;
using HarvestIsles.Actors;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;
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
/// The pet house: once built, standing at its door opens the two lists of pets (epic and common). A pet is
/// available from its level on, is had through a rewarded advertisement, and any pet owned can be chosen as
/// the companion at any time; the choice is stored with the table.
/// </summary>
public class Pet : PanelBuilding
{

    /// <summary>The designer's table; replaced by the working copy (stored or fresh) when it is loaded.</summary>
    public PetData? petData;
    public SceneObject? epicContent, commonContent;
    public SceneObject? itemTemplate;
    public PetController? petModel;
    public Animator? unlockAnim;
    public PetInfo? curPet;
    public PetInfo? curAdRewardPetInfo;

    /// <summary>Row height plus the gap to the next row, in canvas units.</summary>
    public float rowPitch = 200f;

    private readonly List<SceneObject> _epicRows = new(), _commonRows = new();
    private PetData? _designer;
    private bool _loaded, _listening;

    protected override void OnCreate()
    {
        base.OnCreate();
        PrepareCall(nameof(UnlockAnim));
        _designer = petData ?? new PetData();
        petData = _designer.Fresh();
        commonContent?.Transform.Parent?.Parent?.Parent?.Find("Close")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(CloseDetail);
    }

    protected override void OnDestroy()
    {
        if (_listening && AdsManager.Instance is { } ads)
        {
            ads.OnRewardAdFinish -= RewardAdFinish;
            ads.OnRefreshAdBtn -= RefreshAdBtn;
            Localizer.LanguageChanged -= RefreshItemText;
        }
        base.OnDestroy();
    }

    // ---- states ----

    public override void InitShowStates(bool isAnim)
    {
        base.InitShowStates(isAnim);
        LoadPetData();
        InitPetContent();
        if (!_listening && AdsManager.Instance is { } ads)
        {
            RefreshAdBtn(ads.RewardIsLoaded);
            ads.OnRewardAdFinish += RewardAdFinish;
            ads.OnRefreshAdBtn += RefreshAdBtn;
            Localizer.LanguageChanged += RefreshItemText;
            _listening = true;
        }
    }

    // ---- the table ----

    /// <summary>
    /// The stored table over a fresh copy of the designer's, once. A stored table that cannot be read is
    /// logged and the designer's is used; a stored pet the table does not know is logged and left out; at most
    /// one pet stays chosen; pets whose level has been reached are available.
    /// </summary>
    /// <summary>True once the stored table has been read (the house reads it when it goes up, or at an island clear).</summary>
    public bool IsLoaded => _loaded;

    public void LoadPetData()
    {
        if (_loaded) return;
        _loaded = true;
        PetData working = (_designer ?? new PetData()).Fresh();
        KeyValueStore store = GameState.Store;
        RecordSerializer.Expect(typeof(PetData));
        if (store.HasKey(Data.Pet))
        {
            var stored = new PetData { petInfos = null! };
            if (RecordSerializer.FromJsonOverwrite(store.GetString(Data.Pet, ""), stored, Data.Pet))
            {
                if (stored.petInfos == null) Log.Warn($"The stored pets (\"{Data.Pet}\") hold no list; the pet house starts afresh.");
                else Merge(working, stored.petInfos);
            }
        }
        foreach (PetInfo p in working.petInfos)
        {
            if (!p.isUnlock && p.unlockLevel <= LocalData.level) p.isUnlock = true;
        }
        petData = working;
    }

    /// <summary>Takes each stored pet's progress onto the designer's pet of the same id; what cannot be placed is logged.</summary>
    private static void Merge(PetData working, List<PetInfo> stored)
    {
        bool chosen = false;
        foreach (PetInfo? s in stored)
        {
            PetInfo? target = s == null ? null : working.petInfos.Find(p => p.id == s.id);
            if (s == null || target == null)
            {
                Log.Warn($"A stored pet (\"{Data.Pet}\") names no pet of the table ({s?.id ?? "an empty entry"}); it is left out.");
                continue;
            }
            target.isUnlock = s.isUnlock;
            target.isGet = s.isGet;
            // A pet in use is owned; a second pet in use is a damaged record: the first keeps the place.
            target.isUse = s.isUse && !chosen;
            if (target.isUse) target.isGet = target.isUnlock = chosen = true;
            else if (s.isUse) Log.Warn($"Two stored pets (\"{Data.Pet}\") are in use; {s.id} is not.");
        }
    }

    public void SavePetData()
    {
        if (petData != null) RecordSerializer.Store(GameState.Store, Data.Pet, petData);
    }

    // ---- the panel ----

    /// <summary>One row per pet under its quality's list, once; the pet in use is shown as the companion.</summary>
    public void InitPetContent()
    {
        if (petData == null || itemTemplate == null || epicContent == null || commonContent == null || _epicRows.Count + _commonRows.Count > 0) return;
        foreach (PetInfo info in petData.petInfos)
        {
            bool common = info.quality == PetQuality.Common;
            List<SceneObject> rows = common ? _commonRows : _epicRows;
            SceneObject row = SceneObject.Instantiate(itemTemplate, (common ? commonContent : epicContent).Transform);
            row.Name = "Pet" + info.id;
            row.SetActive(true);
            ((RectTransform)row.Transform).AnchoredPosition = new System.Numerics.Vector2(0f, -rows.Count * rowPitch);
            info.uiIndex = rows.Count;
            rows.Add(row);
            if (info.isUse)
            {
                curPet = info;
                petModel?.SelectFightPet(info.quality, info.uiIndex);
            }
            CreateItem(info, row);
            row.Transform.Find("Select")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                AudioManager.Instance?.GetCheckSound();
                if (petModel != null) GameManager.Instance?.CreateUpgradeEffect(petModel.Transform.Position);
                RefreshSelectedItem(info);
            });
            row.Transform.Find("AdBtn")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                curAdRewardPetInfo = info;
                AdsManager.Instance?.ShowRewardedAd(ShowAdType.Pet);
            });
        }
        Fit(epicContent, _epicRows.Count);
        Fit(commonContent, _commonRows.Count);
        petModel?.PrepareMeshes(petData.petInfos);
    }

    private void Fit(SceneObject list, int count)
    {
        var rect = (RectTransform)list.Transform;
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, count * rowPitch);
    }

    private SceneObject? RowOf(PetInfo info)
    {
        List<SceneObject> rows = info.quality == PetQuality.Common ? _commonRows : _epicRows;
        return info.uiIndex >= 0 && info.uiIndex < rows.Count ? rows[info.uiIndex] : null;
    }

    public void CreateItem(PetInfo info, SceneObject row)
    {
        Transform r = row.Transform;
        r.Find("LockIcon")?.SceneObject.SetActive(!info.isUnlock);
        r.Find("Lock")?.SceneObject.SetActive(!info.isUnlock);
        r.Find("Selected")?.SceneObject.SetActive(info.isGet && info.isUse);
        r.Find("Select")?.SceneObject.SetActive(info.isGet && !info.isUse);
        r.Find("AdBtn")?.SceneObject.SetActive(info.isUnlock && !info.isGet);
        WriteTexts(info, r);
        List<Sprite>? icons = GameManager.Instance?.petIcons;
        if (r.Find("Icon/Image")?.SceneObject.GetComponent<Image>() is { } image && icons != null && info.iconIndex >= 0 && info.iconIndex < icons.Count) image.Sprite = icons[info.iconIndex];
    }

    private static void WriteTexts(PetInfo info, Transform r)
    {
        if (r.Find("Lock/Text")?.SceneObject.GetComponent<Text>() is { } lockText) TextFormat.Labelled(lockText, Localizer.Translate("text_level2"), info.unlockLevel);
        if (r.Find("Addition")?.SceneObject.GetComponent<Text>() is { } addition)
        {
            TextFormat.Addition(addition, info.defaultAddition, BaseUtils.GetAdditionDescribe(info.additionType));
        }
    }

    /// <summary>Each time the panel opens (and when the language changes): the bonus and level words of every row.</summary>
    public void RefreshItemText()
    {
        if (petData == null) return;
        foreach (PetInfo info in petData.petInfos)
        {
            if (RowOf(info) is { } row) WriteTexts(info, row.Transform);
        }
    }

    /// <summary>Makes <paramref name="newSelect"/> the companion (owned from now on); every choice counts for the pet goal.</summary>
    public void RefreshSelectedItem(PetInfo newSelect)
    {
        if (curPet != null && !ReferenceEquals(curPet, newSelect))
        {
            if (RowOf(curPet) is { } old)
            {
                old.Transform.Find("Selected")?.SceneObject.SetActive(false);
                old.Transform.Find("Select")?.SceneObject.SetActive(true);
            }
            curPet.isUse = false;
        }
        if (RowOf(newSelect) is { } row)
        {
            row.Transform.Find("AdBtn")?.SceneObject.SetActive(false);
            row.Transform.Find("Selected")?.SceneObject.SetActive(true);
            row.Transform.Find("Select")?.SceneObject.SetActive(false);
        }
        newSelect.isGet = true;
        newSelect.isUse = true;
        curPet = newSelect;
        petModel?.SelectFightPet(newSelect.quality, newSelect.uiIndex);
        SavePetData();
        TargetManager.Instance?.UpgradeTarget(TargetType.Pet, 1);
    }

    public void RefreshAdBtn(bool isLoaded)
    {
        bool usable = isLoaded || (AdsManager.Instance?.isNotAd ?? false);
        SetAdButtons(_epicRows, usable);
        SetAdButtons(_commonRows, usable);
    }

    private static void SetAdButtons(List<SceneObject> rows, bool usable)
    {
        foreach (SceneObject row in rows)
        {
            if (row.Transform.Find("AdBtn")?.SceneObject.GetComponent<Button>() is { } ad) ad.Interactable = usable;
            row.Transform.Find("AdBtn/AdLoad")?.SceneObject.SetActive(!usable);
        }
    }

    public void RewardAdFinish(ShowAdType adType)
    {
        if (adType != ShowAdType.Pet || curAdRewardPetInfo == null) return;
        petModel?.Transform.Find("UnlockEffect")?.SceneObject.SetActive(true);
        RefreshSelectedItem(curAdRewardPetInfo);
        CloseDetail();
        CallLater(nameof(UnlockAnim), 0.5f);
    }

    /// <summary>The new pet's banner with its face, and its sound.</summary>
    public void UnlockAnim()
    {
        if (curAdRewardPetInfo == null) return;
        List<Sprite>? icons = GameManager.Instance?.petIcons;
        if (unlockAnim != null)
        {
            if (unlockAnim.Transform.Find("Player")?.SceneObject.GetComponent<Image>() is { } face && icons != null && curAdRewardPetInfo.iconIndex < icons.Count) face.Sprite = icons[curAdRewardPetInfo.iconIndex];
            unlockAnim.SetTrigger("Play");
        }
        AudioManager.Instance?.GetUnlockPetSound();
    }

    /// <summary>After an island clear: pets whose level has now been reached become available (the table is read first if the house is not built yet).</summary>
    public void CheckPetIsUnlock()
    {
        LoadPetData();
        if (petData == null) return;
        bool any = false;
        foreach (PetInfo info in petData.petInfos)
        {
            if (info.isUnlock || info.unlockLevel > LocalData.level) continue;
            info.isUnlock = true;
            any = true;
            if (RowOf(info) is { } row) CreateItem(info, row);
        }
        if (!any) return;
        SavePetData();
        // Before the panel is built the pets have no place in it yet; building it prepares them.
        if (_epicRows.Count + _commonRows.Count > 0) petModel?.PrepareMeshes(petData.petInfos);
    }

    protected override void ShowDetail()
    {
        RefreshItemText();
        MenuManager.Instance?.OpenPetDetail();
        petModel?.SetFollowPosition();
    }

    protected override void HideDetail() => MenuManager.Instance?.ClosePetDetail();

    /// <summary>The first pet that can be had now but is not yet owned, or null.</summary>
    public PetInfo? Obtainable()
    {
        if (petData == null) return null;
        foreach (PetInfo p in petData.petInfos)
        {
            if (p.isUnlock && !p.isGet) return p;
        }
        return null;
    }

    /// <summary>The row of a pet, for the autopilot's taps.</summary>
    public Transform? RowTransform(PetInfo info) => RowOf(info)?.Transform;
}
