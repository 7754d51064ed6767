namespace HarvestIsles.Core;

/// <summary>Life cycle of a building site, stored as its number inside BuildData.</summary>
public enum BuildingStates
{
    NotShow = 0,
    Lock = 1,
    NeedGold = 2,
    Show = 3,
}
