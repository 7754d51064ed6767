using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Actors;

/// <summary>
/// PLACEHOLDER for the player controller, so the game manager and the scene have a player to hold.
/// The engineer of the player controller replaces this whole file with the real one.
/// </summary>
[StartOrder(-100)]
public class PlayerManager : Character
{
    public override void AttackEnd() { }

    public override void ArcheryEnd() { }

    public override void Hit() { }

    public override void CutDownTrees() { }

    public override void Mining() { }

    public override void CutCorns() { }

    public override void DigFruits() { }

    public override void Archery() { }

    public override void CreateBowArrow() { }
}
