namespace HarvestIsles.Buildings;

/// <summary>Which of the shop's three lists an upgrade belongs to.</summary>
public enum CommodityType
{
    Tool = 0,
    Weapon = 1,
    Item = 2,
}
