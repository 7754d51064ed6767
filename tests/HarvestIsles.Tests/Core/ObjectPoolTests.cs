/*
 * Exercises the shared object pool: taking objects by pool name, giving them back, and what the
 * pool does with hidden, foreign and destroyed ones. Nearly all tests spawn from one template
 * under one parent, release with UnSpawn, then spawn again and compare references to see whether
 * the same object came back. The pool's public dictionary and name list are read directly to check
 * its bookkeeping. The last test lets simulated time run, so that a particle effect gives back its
 * own place without a call to UnSpawn.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Tests.Core;

public sealed class ObjectPoolTests : CoreTestBase
{
    private readonly SceneObject _model;
    private readonly SceneObject _parent;

    // Built after the base class has started the host, so they live in its scene.
    public ObjectPoolTests()
    {
        _model = SceneObject.CreateTemplate("Coin");
        _parent = new SceneObject("Parent");
    }

    /// <summary>
    /// Looked up on each use instead of kept, because resetting the game state replaces the
    /// instance.
    /// </summary>
    private static ObjectPool Pool => ObjectPool.Instance;

    public static TheoryData<bool> Ui => new() { false, true };

    /// <summary>
    /// Both ways of spawning go through the same pool name, so one set of assertions covers them;
    /// only the interface variant also takes a position.
    /// </summary>
    private Transform Take(bool ui) =>
        ui ? Pool.UiSpawn("AddNum", _model, new Vector3(1, 2, 3), _parent.Transform) : Pool.Spawn("AddNum", _model, _parent.Transform);

    [Theory]
    [MemberData(nameof(Ui))]
    public void With_A_active_and_B_C_free_the_pool_hands_out_C_then_B_then_a_new_copy(bool ui)
    {
        // Nothing has been released yet, so each of these three calls has to build a new copy.
        SceneObject a = Take(ui).SceneObject;
        SceneObject b = Take(ui).SceneObject;
        SceneObject c = Take(ui).SceneObject;
        Assert.Equal(3, new HashSet<SceneObject> { a, b, c }.Count);
        Pool.UnSpawn(b);
        Pool.UnSpawn(c);
        Assert.False(b.ActiveSelf);

        // c was released last and comes back first; b follows, and with nothing free left the
        // sixth call has to build d.
        Assert.Same(c, Take(ui).SceneObject);
        Assert.Same(b, Take(ui).SceneObject);
        SceneObject d = Take(ui).SceneObject;

        Assert.DoesNotContain(d, new[] { a, b, c });
        // The list holds objects in use as well as free ones, in the order they were built; reuse
        // does not move an entry.
        Assert.Equal(new[] { a, b, c, d }, Pool.poolsDict["AddNum"]);
        // Six takes under one name still record that name once.
        Assert.Equal(new[] { "AddNum" }, Pool.names);
        Assert.All(Pool.poolsDict["AddNum"], o => Assert.True(o.ActiveSelf));
        Assert.All(Pool.poolsDict["AddNum"], o => Assert.Same(_parent.Transform, o.Transform.Parent));
    }

    [Fact]
    public void Spawn_keeps_a_free_objects_world_position_and_ui_spawn_sets_its_local_position()
    {
        // The offset of 10 tells the two behaviours apart: an object that kept a local (1,1,1)
        // under this parent would end up at (11,1,1) in the world.
        _parent.Transform.Position = new Vector3(10, 0, 0);
        var elsewhere = new SceneObject("Elsewhere");
        Transform first = Pool.Spawn("Wood", _model, elsewhere.Transform);
        first.Position = new Vector3(1, 1, 1);
        Pool.UnSpawn(first.SceneObject);

        Transform again = Pool.Spawn("Wood", _model, _parent.Transform);
        Assert.Same(first, again);
        Assert.Same(_parent.Transform, again.Parent);
        Assert.Equal(new Vector3(1, 1, 1), again.Position);

        Transform label = Pool.UiSpawn("Label", _model, new Vector3(5, 6, 0), _parent.Transform);
        // The position counts from the parent, so with that parent at x = 10 the label sits at x =
        // 15 in the world.
        Assert.Equal(new Vector3(5, 6, 0), label.LocalPosition);
        Assert.Same(_parent.Transform, label.Parent);
    }

    [Fact]
    public void UnSpawn_leaves_unpooled_and_already_free_objects_exactly_as_they_are()
    {
        var stranger = new SceneObject("Stranger");
        Pool.UnSpawn(stranger);
        Assert.True(stranger.ActiveSelf);

        Transform t = Pool.Spawn("Arrow", _model, _parent.Transform);
        var park = new SceneObject("Park");
        var other = new SceneObject("Other");
        // The overload with a second argument also moves the released object under that parent.
        Pool.UnSpawn(t.SceneObject, park.Transform);
        Assert.False(t.SceneObject.ActiveSelf);
        Assert.Same(park.Transform, t.Parent);

        // The object is already inactive, so this call must stop before it changes the parent;
        // otherwise a repeated release would move it to Other.
        Pool.UnSpawn(t.SceneObject, other.Transform);
        Assert.Same(park.Transform, t.Parent);
    }

    [Fact]
    public void An_object_in_use_under_a_hidden_parent_is_not_handed_out_again()
    {
        Transform inUse = Pool.Spawn("Tree", _model, _parent.Transform);
        // Hiding the parent hides the child in the scene but leaves the child's own ActiveSelf
        // true. The pool has to judge by that own flag, or it would hand out an object somebody
        // still holds.
        _parent.SetActive(false);
        Transform next = Pool.Spawn("Tree", _model, new SceneObject("Other").Transform);
        Assert.NotSame(inUse, next);
    }

    [Fact]
    public void A_destroyed_pooled_object_is_dropped_instead_of_breaking_the_pool()
    {
        Transform t = Pool.Spawn("Box", _model, _parent.Transform);
        Pool.UnSpawn(t.SceneObject);
        SceneObject.Destroy(t.SceneObject);
        Host.Step();

        // The only entry is a destroyed object, so the pool must discard it and build another; the
        // list then holds just the new one.
        Transform fresh = Pool.Spawn("Box", _model, _parent.Transform);
        Assert.False(fresh.SceneObject.IsDestroyed);
        Assert.Equal(new[] { fresh.SceneObject }, Pool.poolsDict["Box"]);
    }

    [Fact]
    public void A_spawned_effect_frees_its_pool_slot_when_it_has_finished()
    {
        SceneObject template = SceneObject.CreateTemplate("HurtEffect");
        ParticleEffect fx = template.AddComponent<ParticleEffect>();
        // Five particles start at 0 s and live 0.2 s, in an effect lasting 0.3 s. After 0.2 s it
        // is still running and its place is taken; after 1.2 s it is long over.
        fx.Settings.Duration = 0.3f;
        fx.Settings.Bursts.Add(new ParticleBurst(0f, 5));
        fx.Settings.StartLifetimeMin = fx.Settings.StartLifetimeMax = 0.2f;
        template.AddComponent<ParticleSystemStatus>();

        ParticleEffect first = Pool.SpawnEffect("HurtEffect", template, _parent.Transform);
        first.Play();
        Host.RunFor(0.2f);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.NotSame(first, Pool.SpawnEffect("HurtEffect", template, _parent.Transform));

        Host.RunFor(1f);
        Assert.False(first.SceneObject.ActiveSelf);
        ParticleEffect again = Pool.SpawnEffect("HurtEffect", template, _parent.Transform);
        Assert.True(again.SceneObject.ActiveSelf);
        // The third spawn reused one of the two copies, whichever it was, so the count stays at
        // two.
        Assert.Equal(2, Pool.poolsDict["HurtEffect"].Count);
        Assert.Contains(first, Pool.poolsDict["HurtEffect"].Select(o => o.GetComponent<ParticleEffect>()));

        // Taken again, it plays and frees itself again.
        again.Play();
        Host.RunFor(1f);
        Assert.False(again.SceneObject.ActiveSelf);
    }
}
