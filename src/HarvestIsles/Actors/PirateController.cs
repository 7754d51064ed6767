using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Actors;

/// <summary>
/// PLACEHOLDER for the pirate ship, so arrows can be aimed at one. The engineer of the pirate ships
/// replaces this whole file with the real one (keeping <see cref="Hurt"/>).
/// </summary>
public class PirateController : Component
{
    public virtual void Hurt(int damage) { }
}
