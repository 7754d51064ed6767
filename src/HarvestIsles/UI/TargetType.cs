namespace HarvestIsles.UI;

/// <summary>What a goal counts. The six tool kinds come first, in the order of the equipment they follow.</summary>
public enum TargetType
{
    Ax = 0,
    Pick = 1,
    Shovel = 2,
    Sickle = 3,
    Sword = 4,
    Bow = 5,
    Bag = 6,
    Shoe = 7,
    Level = 8,
    Tree = 9,
    Ore = 10,
    Corn = 11,
    Fruit = 12,
    Pet = 13,
    Shop = 14,
}
