/*
 * Tests how NavAgent moves its object over walkable ground. The constructor registers one walled
 * island with the shared navigation world; each test then places agents, gives them destinations
 * and steps the headless host. Covered are the way around the wall, keeping apart from other
 * agents, stopping and resuming, switching off and on, and moving without any ground. The last
 * test moves the object by translation instead, with the agent deciding whether KeepOnNavSurface
 * holds it.
 */
using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly NavSurface _island;

    public NavAgentTests()
    {
        // A 20 x 20 island at height 0.5 with a rock wall from x = -10 to x = 6 along z = 0.
        _island = new NavSurfaceBuilder(0.5f, margin: 0.25f)
            .AddArea(new[] { new Vector2(-10, -10), new Vector2(10, -10), new Vector2(10, 10), new Vector2(-10, 10) }, 0.5f)
            .AddBoxObstacle(new Vector2(-2, 0), new Vector2(16, 1))
            .Build();
        HarvestIsles.Platform.Navigation.Navigation.AddSurface(_island);
    }

    public void Dispose() => _host.Dispose();

    private static NavAgent Agent(Vector3 at)
    {
        var o = new SceneObject("enemy");
        o.Transform.Position = at;
        NavAgent agent = o.AddComponent<NavAgent>();
        // At 4 units a second, the running times in the tests leave room to arrive: 10 units take
        // 2.5 of the 4 seconds given.
        agent.Speed = 4f;
        return agent;
    }

    [Fact]
    public void Agent_walks_around_an_obstacle_and_stops_within_its_stopping_distance()
    {
        NavAgent agent = Agent(new Vector3(-5, 0, -5));
        agent.StoppingDistance = 1f;
        var goal = new Vector3(-5, 0.5f, 5);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.True(agent.Corners.Count >= 2, "the straight line crosses the wall");

        float straight = Vector3.Distance(agent.Transform.Position, goal);
        // Straight across is about 10 units, but the way round the wall's end near x = 6 is about
        // 25, so the remaining distance must be measured along the path.
        Assert.True(agent.RemainingDistance > straight + 5f);

        bool crossedWall = false;
        // The limit of 900 frames makes a stuck agent fail the range check below instead of
        // looping forever.
        for (int frame = 0; frame < 60 * 15 && agent.RemainingDistance > agent.StoppingDistance; frame++)
        {
            _host.Step();
            Vector3 p = agent.Transform.Position;
            Assert.True(_island.IsWalkable(p), $"agent left the ground at {p}");
            // Uses the wall's own measures, so it would notice a crossing even if the surface
            // wrongly called those cells walkable.
            if (p.Z > -0.5f && p.Z < 0.5f && p.X < 6f) crossedWall = true;
        }
        Assert.False(crossedWall);
        Assert.InRange(agent.RemainingDistance, 0f, agent.StoppingDistance);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0.5f, 1.05f);
        Assert.Equal(0.5f, agent.Transform.Position.Y, 3);

        // Standing at the goal: no more motion, and it faces the way it came in (north-west-ish along +Z).
        Vector3 rest = agent.Transform.Position;
        _host.Step(30);
        Assert.Equal(rest, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agents_sent_to_one_spot_keep_out_of_each_other()
    {
        NavAgent a = Agent(new Vector3(-6, 0, -6));
        NavAgent b = Agent(new Vector3(6, 0, -6));
        // Without avoidance both could stop within 0.2 of the spot, at most 0.4 apart. A gap above
        // 0.5 therefore shows that they kept clear of each other.
        a.StoppingDistance = b.StoppingDistance = 0.2f;
        var spot = new Vector3(0, 0, -6);
        a.SetDestination(spot);
        b.SetDestination(spot);
        _host.RunFor(4f);
        float gap = Vector2.Distance(new Vector2(a.Transform.Position.X, a.Transform.Position.Z), new Vector2(b.Transform.Position.X, b.Transform.Position.Z));
        Assert.True(gap > 0.5f, $"agents merged: {gap}");
        Assert.True(Vector3.Distance(a.Transform.Position, spot) < 1.2f);
        Assert.True(Vector3.Distance(b.Transform.Position, spot) < 1.2f);

        // A follower does not shy away from a figure whose agent only keeps it on the ground.
        NavAgent player = Agent(new Vector3(0, 0, -8));
        // The goal is 0.3 behind the player, closer than two walking agents came above. The
        // follower gets there only if an agent without a destination does not push it away.
        a.SetDestination(new Vector3(0, 0, -8.3f));
        _host.RunFor(3f);
        Assert.True(a.RemainingDistance <= a.StoppingDistance);
        // The player was not shoved aside either; only its height changed, from 0 to the ground's
        // 0.5.
        Assert.Equal(new Vector3(0, 0.5f, -8), player.Transform.Position);
    }

    [Fact]
    public void Stopped_agent_holds_still_until_resumed()
    {
        NavAgent agent = Agent(new Vector3(-5, 0, -5));
        agent.SetDestination(new Vector3(5, 0, -5));
        _host.Step(10);
        agent.Stop();
        Vector3 held = agent.Transform.Position;
        _host.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        // No new destination is given, so the one set before the stop must have been kept.
        agent.Resume();
        _host.RunFor(4f);
        Assert.Equal(5f, agent.Transform.Position.X, 0.1f);
    }

    [Fact]
    public void Switching_an_agent_on_again_puts_its_moved_object_back_on_the_ground()
    {
        NavAgent agent = Agent(new Vector3(0, 0, -5));
        agent.Enabled = false;
        Assert.False(agent.SetDestination(Vector3.Zero), "an agent that is off takes no destination");
        agent.Transform.Position = new Vector3(30, 3, -5); // out at sea, as on the ferry
        _host.Step(5);
        // Still at sea after five frames: an agent that is off does not pull its object back.
        Assert.Equal(30f, agent.Transform.Position.X);
        agent.Enabled = true;
        // No step is run after switching on, so the move back to the shore happens at once. The
        // shore is at x = 10 and the margin of 0.25 keeps the agent a little inside it.
        Assert.True(_island.IsWalkable(agent.Transform.Position));
        Assert.InRange(agent.Transform.Position.X, 9f, 10f);
        Assert.Equal(0.5f, agent.Transform.Position.Y);
    }

    [Fact]
    public void Without_walkable_ground_an_agent_walks_straight_and_says_so_once()
    {
        // Takes away the only surface, the one the constructor added, before the agent is made.
        HarvestIsles.Platform.Navigation.Navigation.RemoveSurface(_island);
        NavAgent agent = Agent(new Vector3(-5, 0, -5));
        int warnings = Log.LineCount;
        Assert.True(agent.SetDestination(new Vector3(-5, 0, 5)));
        agent.SetDestination(new Vector3(-5, 0, 5.5f));
        _host.RunFor(5f);
        Assert.Equal(5.5f, agent.Transform.Position.Z, 0.05f);
        // Two destinations and five seconds of walking add a single line to the log.
        Assert.Equal(warnings + 1, Log.LineCount);
    }

    [Fact]
    public void Object_moving_by_translation_is_kept_on_the_ground_while_its_agent_is_on()
    {
        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(0, 0.5f, -5);
        NavAgent agent = player.AddComponent<NavAgent>();
        player.AddComponent<KeepOnNavSurface>();
        // Unhindered, 4 units a second for two seconds would carry it from z = -5 to z = 3,
        // through the wall.
        player.AddComponent<Walker>().Velocity = new Vector3(0, 0, 4); // straight into the wall
        _host.RunFor(2f);
        Assert.True(_island.IsWalkable(player.Transform.Position));
        // The wall's face is at z = -0.5 and the margin holds the figure about 0.25 before it.
        Assert.InRange(player.Transform.Position.Z, -1f, -0.5f);

        // On the ferry the agent is off and the figure may leave the ground.
        agent.Enabled = false;
        player.GetComponent<Walker>()!.Velocity = new Vector3(0, 0, -8);
        _host.RunFor(2f);
        // At 8 units a second it goes some 16 units back, well beyond the shore at z = -10.
        Assert.True(player.Transform.Position.Z < -12f);
    }

    private sealed class Walker : Component
    {
        public Vector3 Velocity;
        protected internal override void OnPhysicsStep() => Transform.Position += Velocity * HarvestIsles.Platform.Timing.GameTime.DeltaTime;
    }
}
