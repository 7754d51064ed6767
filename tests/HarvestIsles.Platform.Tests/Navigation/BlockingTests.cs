/*
 * Tests what stops a player that moves by plain translation. Each test puts a player and perhaps a
 * box or trunk on a flat 20 x 20 surface, lets Walker push the player along +Z in the physics
 * step, and looks at where KeepOnNavSurface let it get to. At 3 units a second for two seconds a
 * free player reaches z = 6, so "past 5" means that nothing blocked it.
 */
using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Tests.Navigation;

public sealed class BlockingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The full name is needed: inside this namespace, plain Navigation means the tests' own
    /// Navigation namespace and not the class.
    /// </summary>
    public BlockingTests() =>
        HarvestIsles.Platform.Navigation.Navigation.AddSurface(new NavSurfaceBuilder(0.5f)
            .AddArea(new[] { new Vector2(-10, -10), new Vector2(10, -10), new Vector2(10, 10), new Vector2(-10, 10) })
            .Build());

    public void Dispose() => _host.Dispose();

    private sealed class Walker : Component
    {
        public Vector3 Velocity;
        protected internal override void OnPhysicsStep() => Transform.Position += Velocity * GameTime.DeltaTime;
    }

    private static SceneObject Player(Vector3 at, Vector3 velocity)
    {
        var p = new SceneObject("player") { Tag = "Player" };
        p.Transform.Position = at;
        p.AddComponent<Rigidbody>();
        CapsuleCollider c = p.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 1.8f;
        // Half the height, so the capsule's foot is at the object's position, on the ground.
        c.Center = new Vector3(0, 0.9f, 0);
        p.AddComponent<NavAgent>();
        p.AddComponent<KeepOnNavSurface>();
        p.AddComponent<Walker>().Velocity = velocity;
        return p;
    }

    private static BoxCollider Site(Vector3 at, int layer = 0)
    {
        var site = new SceneObject("site") { Layer = layer };
        site.Transform.Position = at;
        BoxCollider b = site.AddComponent<BoxCollider>();
        b.Size = new Vector3(2, 2, 2);
        return b;
    }

    [Fact]
    public void A_solid_site_stops_the_player_at_its_face()
    {
        Site(new Vector3(0, 1, 3));
        SceneObject p = Player(Vector3.Zero, new Vector3(0, 0, 3));
        _host.RunFor(2f);
        // The box is 2 deep around z = 3, so its face is at z = 2; less the player's radius of 0.3
        // that gives 1.7.
        Assert.Equal(1.7f, p.Transform.Position.Z, 0.02f);
        Assert.Equal(0f, p.Transform.Position.X, 0.02f);
    }

    /// <summary>
    /// Each name must match a case in the switch below. One that does not would leave the site
    /// solid, and the test would fail.
    /// </summary>
    public static TheoryData<string> PassableCases => new() { "trigger", "disabled", "layer not blocking", "moving object" };

    [Theory]
    [MemberData(nameof(PassableCases))]
    public void Triggers_switched_off_colliders_other_layers_and_movers_do_not_block(string how)
    {
        BoxCollider site = Site(new Vector3(0, 1, 3), layer: 6);
        SceneObject p = Player(Vector3.Zero, new Vector3(0, 0, 3));
        switch (how)
        {
            case "trigger": site.IsTrigger = true; break;
            case "disabled": site.Enabled = false; break;
            // All layers but 6, the one the site was put on.
            case "layer not blocking": p.GetComponent<KeepOnNavSurface>()!.BlockingLayers = ~(1 << 6); break;
            // An agent on the site itself marks it as something that moves.
            case "moving object": site.SceneObject.AddComponent<NavAgent>(); break;
        }
        _host.RunFor(2f);
        Assert.True(p.Transform.Position.Z > 5f);
    }

    [Fact]
    public void A_round_trunk_is_walked_around_when_met_off_centre()
    {
        var tree = new SceneObject("tree");
        // The trunk stands 0.2 to the right of the player's line, so the shorter way round is on
        // the left, towards negative X.
        tree.Transform.Position = new Vector3(0.2f, 0, 3);
        CapsuleCollider trunk = tree.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.5f;
        trunk.Center = new Vector3(0, 1, 0);
        SceneObject p = Player(Vector3.Zero, new Vector3(0, 0, 3));
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            float gap = Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Z), new Vector2(0.2f, 3));
            // The radii 0.5 and 0.3 keep the centres 0.8 apart, with 0.01 allowed for rounding.
            // Checking after each step also catches a player that cuts through and comes out
            // behind.
            Assert.True(gap > 0.79f, $"inside the trunk at {p.Transform.Position}");
        }
        Assert.True(p.Transform.Position.Z > 3.5f, "slid past the trunk");
        Assert.True(p.Transform.Position.X < -0.2f);
    }

    [Fact]
    public void On_the_ferry_nothing_blocks()
    {
        Site(new Vector3(0, 1, 3));
        SceneObject p = Player(Vector3.Zero, new Vector3(0, 0, 3));
        // Switching off the agent is enough: KeepOnNavSurface stays enabled but no longer holds
        // the player back.
        p.GetComponent<NavAgent>()!.Enabled = false;
        _host.RunFor(2f);
        Assert.True(p.Transform.Position.Z > 5f);
    }
}
