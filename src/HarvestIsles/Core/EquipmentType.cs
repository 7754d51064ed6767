namespace HarvestIsles.Core;

/// <summary>Upgradeable equipment: four harvesting tools, two weapons, the bag, the money multiplier and the shoes.</summary>
public enum EquipmentType
{
    Ax = 0,
    Pick = 1,
    Shovel = 2,
    Sickle = 3,
    Sword = 4,
    Bow = 5,
    Bag = 6,
    Money = 7,
    Shoe = 8,
}
