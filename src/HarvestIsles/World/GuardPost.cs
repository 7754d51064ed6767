using HarvestIsles.Platform.Scene;

namespace HarvestIsles.World;

/// <summary>Where a guard of a combat level stands, facing the post's way; the guard itself comes from the pool when the level is built.</summary>
public class GuardPost : Component
{
    public EnemyKind kind;
}
