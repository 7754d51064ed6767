namespace HarvestIsles.Actors;

/// <summary>What an enemy is doing.</summary>
public enum EnemyStates
{
    /// <summary>An archer at its post.</summary>
    Ranged = 0,

    /// <summary>A swordsman at, or on its way back to, its post.</summary>
    Guard = 1,

    /// <summary>Does nothing.</summary>
    Patrol = 2,

    /// <summary>A swordsman chasing and fighting the player.</summary>
    Chase = 3,

    Dead = 4,
}
