using System.Globalization;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>
/// The equipment shop. Its table is the player's equipment: loaded (or repaired) at start whatever state
/// the building is in, applied to the player, and stored after every upgrade. Once built, standing in its
/// trigger opens the panel with the tools, weapons and items; each row upgrades for money, or for watching
/// an advertisement when the wallet is short.
/// </summary>
public class ShopController : PanelBuilding
{
    /// <summary>Levels per icon stage; the pips count the levels reached within one.</summary>
    public const int LevelsPerStage = 4;


    /// <summary>The designer's table until start, then the shop's own copy (stored or fresh).</summary>
    public ShopData? shopData;

    public SceneObject? toolContent, weaponContent, itemContent;
    public Sprite? progressEmpty, progressFull;
    public ShopInfo? curAdRewardShopInfo;
    public ShopItem? curAdRewardItem;

    private bool _contentBuilt;
    private bool _listening;

    public ShopData? ShopData => shopData;

    public bool IsOpenDetail => isOpenDetail;

    private static AdsManager? Ads => AdsManager.Instance;

    private static bool RewardIsLoaded => Ads?.rewardIsLoaded ?? false;

    // Without an ad service in the scene there are no advertisements, as with them switched off.
    private static bool IsNotAd => Ads?.isNotAd ?? true;

    /// <summary>The table is loaded whatever the building's state: the player's equipment comes from it.</summary>
    protected override void OnStart()
    {
        LoadShopData();
        base.OnStart();
    }

    protected override void OnDestroy()
    {
        if (_listening && Ads is { } ads)
        {
            ads.OnRewardAdFinish -= RewardAdFinish;
            ads.OnRefreshAdBtn -= RefreshAdBtn;
        }
    }

    // ---- the building's states ----

    public override void InitShowStates(bool isAnim)
    {
        base.InitShowStates(isAnim);
        InitShopContent();
        RefreshAdBtn(RewardIsLoaded);
        if (!_listening && Ads is { } ads)
        {
            ads.OnRewardAdFinish += RewardAdFinish;
            ads.OnRefreshAdBtn += RefreshAdBtn;
            _listening = true;
        }
        if (isAnim) TargetManager.Instance?.UpgradeTarget(TargetType.Shop, 1);
    }

    // ---- the table ----

    /// <summary>The stored table over the designer's, or a fresh copy of the designer's; then onto the player.</summary>
    public void LoadShopData()
    {
        ShopData designer = shopData ?? new ShopData();
        KeyValueStore store = GameState.Store;
        RecordSerializer.Expect(typeof(ShopData));
        if (store.HasKey(Data.Shop))
        {
            shopData = ShopData.FromStored(store.GetString(Data.Shop), designer, out bool repaired);
            if (repaired) SaveShopData();
        }
        else
        {
            shopData = designer.Copy();
        }
        GameManager.Instance?.player?.InitEquipmentAttribute(shopData);
    }

    public void SaveShopData()
    {
        if (shopData != null) RecordSerializer.Store(GameState.Store, Data.Shop, shopData);
    }

    // ---- the panel ----

    /// <summary>Gives each entry the next row of its list and binds the row's buttons; done once.</summary>
    public void InitShopContent()
    {
        MenuManager? menu = MenuManager.Instance;
        progressEmpty = menu?.ProgressEmpty ?? progressEmpty;
        progressFull = menu?.ProgressFull ?? progressFull;
        if (shopData == null) return;
        int tools = 0, weapons = 0, items = 0;
        List<ShopInfo> infos = shopData.shopInfos;
        for (int i = 0; i < infos.Count; i++)
        {
            ShopInfo info = infos[i];
            ref int index = ref tools;
            if (info.commodityType == CommodityType.Weapon) index = ref weapons;
            else if (info.commodityType == CommodityType.Item) index = ref items;
            ShopItem? row = Row(info.commodityType, index);
            if (row == null) break;
            info.uiIndex = index;
            index++;
            RefreshItem(info, row);
            if (_contentBuilt) continue;
            ShopInfo entry = info;
            ShopItem item = row;
            row.moneyBtn?.OnClick.AddListener(() => BuyWithMoney(entry, item));
            row.adBtn?.OnClick.AddListener(() =>
            {
                curAdRewardShopInfo = entry;
                curAdRewardItem = item;
                Ads?.ShowRewardedAd(ShowAdType.Shop);
            });
        }
        _contentBuilt = true;
    }

    /// <summary>The money button pays the price of the level it shows; a press it cannot pay for (a second press in one frame) does nothing.</summary>
    private void BuyWithMoney(ShopInfo info, ShopItem row)
    {
        if (IsTop(info)) return;
        int price = PriceOf(info);
        if (LocalData.money < price) return;
        LocalData.HandleMoney(-price, MoneyReason.Shop);
        UpgradeEquip(info, row, price);
    }

    /// <summary>The row of <paramref name="type"/>'s list at <paramref name="index"/>, or null past its end.</summary>
    public ShopItem? Row(CommodityType type, int index)
    {
        SceneObject? content = type switch
        {
            CommodityType.Weapon => weaponContent,
            CommodityType.Item => itemContent,
            _ => toolContent,
        };
        if (content == null || index < 0 || index >= content.Transform.ChildCount) return null;
        return content.Transform.GetChild(index).SceneObject.GetComponent<ShopItem>();
    }

    public static bool IsTop(ShopInfo info) => info.curLevel >= info.maxLevel;

    /// <summary>The price of the next level; a table short of prices reads as free rather than failing.</summary>
    public static int PriceOf(ShopInfo info)
    {
        int i = info.curLevel - 1;
        return i >= 0 && i < info.costs.Count ? info.costs[i] : 0;
    }

    /// <summary>The bonus the row shows: the default at level 1, one step more per level above.</summary>
    public static int AdditionOf(ShopInfo info) =>
        info.curLevel <= 1 ? info.defaultAddition : info.defaultAddition + (info.curLevel - 1) * info.upgradeAddition;

    /// <summary>The icon stage shown for the level; at the top the current model is the "next" frame's.</summary>
    public static int StageOf(ShopInfo info)
    {
        if (info.curLevel <= 1) return 0;
        int stage = (info.curLevel - 1) / LevelsPerStage;
        return IsTop(info) ? stage - 1 : stage;
    }

    public static int FilledPips(ShopInfo info, int pipCount) =>
        IsTop(info) ? pipCount : Math.Min(pipCount, (info.curLevel - 1) % LevelsPerStage);

    public void RefreshItem(ShopInfo info, ShopItem row)
    {
        bool top = IsTop(info);
        if (row.progress is { } pips)
        {
            int filled = FilledPips(info, pips.ChildCount);
            for (int i = 0; i < pips.ChildCount; i++)
            {
                if (pips.GetChild(i).SceneObject.GetComponent<Image>() is { } pip) pip.Sprite = i < filled ? progressFull : progressEmpty;
            }
        }
        row.done?.SetActive(top);
        if (!top)
        {
            bool covered = LocalData.money >= PriceOf(info);
            row.adBtn?.SceneObject.SetActive(!covered);
            row.moneyBtn?.SceneObject.SetActive(covered);
        }
        else
        {
            row.adBtn?.SceneObject.SetActive(false);
            row.moneyBtn?.SceneObject.SetActive(false);
            if (row.nextIcon != null) row.nextIcon.Sprite = MenuManager.Instance?.ShopIconCurrent ?? row.nextIcon.Sprite;
        }
        RefreshLock(info, row);
        RefreshAddition(info, row);
        // Written into the labels' own buffers: a purchase makes no strings.
        if (row.level != null) TextFormat.Labelled(row.level, "Lv.", info.curLevel, spaced: false);
        if (row.cost != null) TextFormat.Gold(row.cost, PriceOf(info));
        List<Sprite>? icons = IconsOf(info.equipType);
        int stage = StageOf(info);
        if (row.icon != null) row.icon.Sprite = IconAt(icons, stage);
        if (row.nextIconImage != null) row.nextIconImage.Sprite = IconAt(icons, stage + 1);
    }

    private static void RefreshLock(ShopInfo info, ShopItem row)
    {
        if (row.lockMark == null) return;
        switch (info.equipType)
        {
            case EquipmentType.Ax or EquipmentType.Pick or EquipmentType.Shovel or EquipmentType.Sickle or EquipmentType.Sword or EquipmentType.Bow:
                row.lockMark.SetActive(!ItemController.IsOwned(info.equipType));
                break;
        }
    }

    private static void RefreshAddition(ShopInfo info, ShopItem row)
    {
        if (row.addition != null)
            TextFormat.Addition(row.addition, AdditionOf(info), BaseUtils.GetAdditionDescribe(info.additionType));
    }

    /// <summary>A list too short for a stage shows its last icon rather than failing.</summary>
    private static Sprite? IconAt(List<Sprite>? icons, int stage)
    {
        if (icons == null || icons.Count == 0) return null;
        return icons[Math.Clamp(stage, 0, icons.Count - 1)];
    }

    private static List<Sprite>? IconsOf(EquipmentType type)
    {
        GameManager? gm = GameManager.Instance;
        if (gm == null) return null;
        return type switch
        {
            EquipmentType.Ax => gm.axIcons,
            EquipmentType.Pick => gm.pickIcons,
            EquipmentType.Shovel => gm.shovelIcons,
            EquipmentType.Sickle => gm.sickleIcons,
            EquipmentType.Sword => gm.swordIcons,
            EquipmentType.Bow => gm.bowIcons,
            EquipmentType.Bag => gm.bagIcons,
            EquipmentType.Money => gm.moneyIcons,
            _ => gm.shoeIcons,
        };
    }

    /// <summary>The buttons of every row below its top: money when the wallet covers the price, else the advertisement when one is ready.</summary>
    public void RefreshListBtn()
    {
        if (shopData == null) return;
        bool loaded = RewardIsLoaded;
        List<ShopInfo> infos = shopData.shopInfos;
        for (int i = 0; i < infos.Count; i++)
        {
            ShopInfo info = infos[i];
            if (IsTop(info) || Row(info.commodityType, info.uiIndex) is not { } row) continue;
            RefreshButtons(info, row, loaded);
        }
    }

    private static void RefreshButtons(ShopInfo info, ShopItem row, bool loaded)
    {
        bool covered = LocalData.money >= PriceOf(info);
        if (row.moneyBtn != null) row.moneyBtn.Interactable = covered;
        if (loaded)
        {
            row.adBtn?.SceneObject.SetActive(!covered);
            row.moneyBtn?.SceneObject.SetActive(covered);
        }
        else
        {
            row.adBtn?.SceneObject.SetActive(false);
            row.moneyBtn?.SceneObject.SetActive(true);
        }
    }

    /// <summary>Run each time the panel opens: the bonus words (the language may have changed), buttons and locks.</summary>
    public void RefreshItemText()
    {
        if (shopData == null) return;
        bool loaded = RewardIsLoaded;
        List<ShopInfo> infos = shopData.shopInfos;
        for (int i = 0; i < infos.Count; i++)
        {
            ShopInfo info = infos[i];
            if (Row(info.commodityType, info.uiIndex) is not { } row) continue;
            RefreshAddition(info, row);
            if (!IsTop(info)) RefreshButtons(info, row, loaded);
            RefreshLock(info, row);
        }
    }

    public void RefreshAdBtn(bool isLoaded)
    {
        RefreshListBtn();
        bool usable = isLoaded || IsNotAd;
        SetAdButtons(toolContent, usable);
        SetAdButtons(weaponContent, usable);
        SetAdButtons(itemContent, usable);
    }

    private static void SetAdButtons(SceneObject? content, bool usable)
    {
        if (content == null) return;
        Transform list = content.Transform;
        for (int i = 0; i < list.ChildCount; i++)
        {
            if (list.GetChild(i).SceneObject.GetComponent<ShopItem>() is not { } row) continue;
            if (row.adBtn != null) row.adBtn.Interactable = usable;
            row.adLoad?.SetActive(!usable);
        }
    }

    /// <param name="paid">The money it cost (0 when an advertisement paid), for the economy report.</param>
    public void UpgradeEquip(ShopInfo info, ShopItem row, int paid = 0)
    {
        AudioManager.Instance?.GetCheckSound();
        GameManager? gm = GameManager.Instance;
        if (gm?.player is { } player) gm.CreateUpgradeEffect(player.Transform.Position);
        info.curLevel++;
        Economy.EconomyRecorder.Active?.Upgraded(info.equipType, info.curLevel, paid);
        gm?.player?.EquipmentUpgrade(info);
        RefreshItem(info, row);
        RefreshListBtn();
        Celebration.Instance?.Burst(System.Numerics.Vector2.Zero, 24, row.Transform);
        TargetManager.Instance?.UpgradeEquipTarget(info.equipType, 1);
        SaveShopData();
    }

    public void RewardAdFinish(ShowAdType adType)
    {
        if (adType != ShowAdType.Shop || curAdRewardShopInfo == null || curAdRewardItem == null) return;
        UpgradeEquip(curAdRewardShopInfo, curAdRewardItem);
    }

    protected override void ShowDetail()
    {
        RefreshItemText();
        MenuManager.Instance?.OpenWeaponDetail();
    }

    protected override void HideDetail() => MenuManager.Instance?.CloseWeaponDetail();
}
