namespace HarvestIsles.Actors;

/// <summary>What a figure's animator plays; the value goes into the animator integer "Status".</summary>
public enum RoleAnimStates
{
    Idle = 0,
    Run = 1,
    Ax = 2,
    Pick = 3,
    Shovel = 4,
    Sickle = 5,
    Sword = 6,
    Bow = 7,
    Die = 8,
}
