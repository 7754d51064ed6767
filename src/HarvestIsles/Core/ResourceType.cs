namespace HarvestIsles.Core;

/// <summary>Kind of a resource node. Only the first four behave differently; the colour variants are picked by TreeType and OreType.</summary>
public enum ResourceType
{
    Tree = 0,
    Ore = 1,
    Corn = 2,
    Fruit = 3,
    TreeBlue = 4,
    TreeOrange = 5,
    TreePurple = 6,
    OrePurple = 7,
    OreRed = 8,
}
