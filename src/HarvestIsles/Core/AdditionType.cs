namespace HarvestIsles.Core;

/// <summary>Kind of bonus a pet or a shop item gives.</summary>
public enum AdditionType
{
    Speed = 0,
    Attack = 1,
    Gold = 2,
    Capacity = 3,
}
