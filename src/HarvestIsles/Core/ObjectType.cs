namespace HarvestIsles.Core;

/// <summary>What a collider the player may work on belongs to.</summary>
public enum ObjectType
{
    Resource = 0,
    Enemy = 1,
    Obstacle = 2,
}
