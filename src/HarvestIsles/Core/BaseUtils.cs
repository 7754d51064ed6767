using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.UI;
using HarvestIsles.World;

namespace HarvestIsles.Core;

/// <summary>The game's fixed numbers.</summary>
public static class BaseUtils
{
    /// <summary>Seconds the site's ring fills before money starts to drain into a building.</summary>
    public const float UseMoneyCountDownTime = 0.5f;

    // Money per good, before LocalData.moneyMultiple.
    public const float WoodPrice = 1.0f;
    public const float OrePrice = 1.2f;
    public const float CornPrice = 1.4f;
    public const float FruitPrice = 1.6f;

    /// <summary>Seconds after a fight before the player counts as out of combat.</summary>
    public const float OutOfCombatTime = 5.0f;

    /// <summary>Seconds between pirate raids.</summary>
    public const float PirateAppearTime = 300.0f;

    // Uniform local scale of node models.
    public const float TreeScale = 0.8f;
    public const float OreScale = 0.65f;
    public const float CornScale = 0.65f;
    public const float FruitScale = 0.56f;

    /// <summary>Text colour of a price or label the player can act on.</summary>
    public static readonly Color EnableColor = new(179 / 255f, 109 / 255f, 28 / 255f, 1f);

    /// <summary>Text colour of a price or label that is out of reach.</summary>
    public static readonly Color DisableColor = new(160 / 255f, 156 / 255f, 230 / 255f, 1f);

    /// <summary>The bonus's name in the current language.</summary>
    public static string GetAdditionDescribe(AdditionType additionType) => Localizer.Translate(additionType switch
    {
        AdditionType.Attack => "addition_attack",
        AdditionType.Gold => "addition_gold",
        AdditionType.Capacity => "addition_capacity",
        _ => "addition_speed",
    });

    /// <summary>
    /// Index into the game manager's asset icon list for <paramref name="assetType"/>: the goods have their
    /// own icons (1 to 4); money and anything unknown show the coin (0).
    /// </summary>
    public static int GetAssetIconIndex(AssetType assetType) => assetType switch
    {
        AssetType.Wood or AssetType.Ore or AssetType.Corn or AssetType.Fruit => (int)assetType,
        _ => (int)AssetType.Money,
    };

    /// <summary>
    /// The icon of <paramref name="assetType"/> from the game manager's asset icons, or null when there is no
    /// game manager or its list is too short (a scene still being built).
    /// </summary>
    public static Sprite? GetAssetIcon(AssetType assetType)
    {
        List<Sprite>? icons = GameManager.Instance?.assetIcons;
        int index = GetAssetIconIndex(assetType);
        return icons != null && index < icons.Count ? icons[index] : null;
    }
}
