using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Physics;

/// <summary>A shape on a scene object that queries and trigger volumes see.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and leave instead of blocking.</summary>
    public bool IsTrigger { get; set; }
}
