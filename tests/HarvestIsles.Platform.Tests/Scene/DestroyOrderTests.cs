/*
 * Checks that destroying an object reaches the owner's OnDestroy while its children are still
 * intact, so that the owner can move one to another parent and save it. The Rescuer does this for
 * "Keep" and leaves "Lost" to go down with the owner.
 */
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Scene;

public sealed class DestroyOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Moves its child "Keep" out to safety when it is destroyed, as owners of pooled children do.</summary>
    private sealed class Rescuer : Component
    {
        public Transform? Safe;
        public bool SawChild;

        protected internal override void OnDestroy()
        {
            Transform? keep = Transform.Find("Keep");
            // False both when the child is not found and when it is already destroyed, so the
            // test's assertion rules out either case.
            SawChild = keep is { SceneObject.IsDestroyed: false };
            keep?.SetParent(Safe);
        }
    }

    [Fact]
    public void An_owner_is_destroyed_before_its_children_and_can_move_one_out()
    {
        var safe = new SceneObject("Safe");
        var owner = new SceneObject("Owner");
        var keep = new SceneObject("Keep", owner.Transform);
        var lost = new SceneObject("Lost", owner.Transform);
        Rescuer rescuer = owner.AddComponent<Rescuer>();
        rescuer.Safe = safe.Transform;
        _host.Step();

        SceneObject.Destroy(owner);
        _host.Step();

        Assert.True(rescuer.SawChild);
        Assert.True(owner.IsDestroyed);
        Assert.True(lost.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Same(safe.Transform, keep.Transform.Parent);
    }
}
