namespace HarvestIsles.Buildings;

/// <summary>What a mission counts; the first five match <see cref="Core.AssetType"/> by value.</summary>
public enum MissionType
{
    Money = 0,
    Tree = 1,
    Ore = 2,
    Corn = 3,
    Fruit = 4,
    Enemy = 5,
}
