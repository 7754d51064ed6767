/*
 * Checks trigger enter and exit events by stepping a headless host and reading what Listener
 * components wrote down. Tests build a dock (a trigger box with no body) and something that moves,
 * change position or state directly, then step the host, since the events are looked for only
 * after steps. Other tests cover which objects count as moving, how a rigid body travels, and a
 * handler that switches its own object off in the middle of an event.
 */
using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps events in the order they arrive, each with the other object's name, so one list
    /// comparison catches missing, repeated and misordered events alike.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.SceneObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.SceneObject.Name);
    }

    /// <summary>
    /// Centred on the origin, the volume spans -2 to 2 in X and Z: a body at x = 1 is inside and
    /// one at x = 10 well outside.
    /// </summary>
    private static (BoxCollider, Listener) Dock()
    {
        var dock = new SceneObject("dock");
        BoxCollider box = dock.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 2, 4);
        return (box, dock.AddComponent<Listener>());
    }

    /// <summary>
    /// The Rigidbody is what makes the player count as a moving object; the dock has none.
    /// </summary>
    private static (CapsuleCollider, Listener) Player(Vector3 at)
    {
        var player = new SceneObject("player") { Tag = "Player" };
        player.Transform.Position = at;
        player.AddComponent<Rigidbody>();
        CapsuleCollider c = player.AddComponent<CapsuleCollider>();
        return (c, player.AddComponent<Listener>());
    }

    [Fact]
    public void Enter_and_leave_fire_once_each_on_both_sides()
    {
        (_, Listener dock) = Dock();
        (CapsuleCollider body, Listener player) = Player(new Vector3(10, 0, 0));
        _host.Step(3);
        Assert.Empty(dock.Events);

        body.Transform.Position = new Vector3(1, 0, 0);
        // Far more steps than one enter needs, so an event repeated on each step while inside
        // would show up in the lists.
        _host.Step(10);
        Assert.Equal(new[] { "enter player" }, dock.Events);
        Assert.Equal(new[] { "enter dock" }, player.Events);

        body.Transform.Position = new Vector3(10, 0, 0);
        _host.Step(10);
        Assert.Equal(new[] { "enter player", "exit player" }, dock.Events);
        Assert.Equal(new[] { "enter dock", "exit dock" }, player.Events);
    }

    public static TheoryData<string> WaysToVanish => new() { "collider disabled", "object deactivated", "object destroyed", "trigger disabled" };

    [Theory]
    [MemberData(nameof(WaysToVanish))]
    public void Vanishing_inside_the_volume_raises_the_leave_once(string how)
    {
        (BoxCollider trigger, Listener dock) = Dock();
        (CapsuleCollider body, _) = Player(Vector3.Zero);
        // The player was created inside the volume, and that alone has to raise an enter, without
        // any crossing of the edge.
        _host.Step(5);
        Assert.Equal(new[] { "enter player" }, dock.Events);

        // Either side may vanish: three ways remove the visitor, the last one the trigger itself.
        switch (how)
        {
            case "collider disabled": body.Enabled = false; break;
            case "object deactivated": body.SceneObject.SetActive(false); break;
            case "object destroyed": SceneObject.Destroy(body.SceneObject); break;
            case "trigger disabled": trigger.Enabled = false; break;
        }
        _host.Step(5);
        // The exit still carries the visitor's name, even when its object has been destroyed.
        Assert.Equal(new[] { "enter player", "exit player" }, dock.Events);

        // Coming back inside is a new visit.
        if (how == "collider disabled") body.Enabled = true;
        else if (how == "object deactivated") body.SceneObject.SetActive(true);
        else if (how == "trigger disabled") trigger.Enabled = true;
        else return;
        _host.Step(5);
        Assert.Equal(new[] { "enter player", "exit player", "enter player" }, dock.Events);
    }

    [Fact]
    public void Only_moving_objects_set_off_triggers()
    {
        (_, Listener dock) = Dock();
        // Stands at the origin, inside the dock, but has neither a Rigidbody nor a NavAgent, so it
        // must raise nothing.
        var tree = new SceneObject("tree");
        tree.AddComponent<SphereCollider>();
        // An enemy whose agent sits on the parent, its collider on a child.
        var enemy = new SceneObject("enemy root");
        enemy.Transform.Position = new Vector3(1, 0, 0);
        enemy.AddComponent<NavAgent>();
        var hitBox = new SceneObject("enemy body", enemy.Transform);
        hitBox.AddComponent<SphereCollider>();
        _host.Step(3);
        // The agent is found on the parent, yet the event names the child, because that is the
        // object holding the collider.
        Assert.Equal(new[] { "enter enemy body" }, dock.Events);
    }

    [Fact]
    public void A_rigid_body_moves_by_its_velocity_unless_kinematic()
    {
        (CapsuleCollider body, _) = Player(Vector3.Zero);
        Rigidbody rb = body.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(2, 0, 0);
        _host.RunFor(1f);
        // 2 units a second for one second gives x = 2; the tolerance of 0.1 allows for time
        // passing in whole steps.
        Assert.Equal(2f, body.Transform.Position.X, 0.1f);
        rb.IsKinematic = true;
        _host.RunFor(1f);
        // The velocity is not reset here, so an unchanged position shows that a kinematic body
        // ignores it.
        Assert.Equal(2f, body.Transform.Position.X, 0.1f);
    }

    [Fact]
    public void A_handler_that_switches_the_other_collider_off_gets_a_clean_leave()
    {
        (_, Listener dock) = Dock();
        var arrow = new SceneObject("arrow");
        arrow.Transform.Position = new Vector3(10, 0, 0);
        // Being kinematic, it goes only where the test puts it, but it still counts as a moving
        // object.
        arrow.AddComponent<Rigidbody>().IsKinematic = true;
        SphereCollider tip = arrow.AddComponent<SphereCollider>();
        tip.IsTrigger = true;
        var hider = arrow.AddComponent<HideOnHit>();
        _host.Step(2);
        arrow.Transform.Position = Vector3.Zero;
        _host.Step(5);
        // One hit only: the arrow switches itself off in its own enter handler, and later steps
        // must not start the visit again.
        Assert.Equal(1, hider.Hits);
        Assert.False(arrow.ActiveSelf);
        // The dock gets a full pair, so a listener that counts visitors would come back to zero.
        Assert.Equal(new[] { "enter arrow", "exit arrow" }, dock.Events);
    }

    /// <summary>
    /// Switches its object off while the enter event is still being delivered, the case the
    /// surrounding test is about.
    /// </summary>
    private sealed class HideOnHit : Component
    {
        public int Hits;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Hits++;
            SceneObject.SetActive(false); // the pooled arrow goes back to its pool
        }
    }
}
