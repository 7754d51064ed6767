namespace HarvestIsles.Core;

/// <summary>Who shot an arrow.</summary>
public enum RoleType
{
    Player = 0,
    Enemy = 1,
}
