/*
 * Runs agents in a small walled room and checks walking, obstacles, crowding, threading and map
 * baking through what they do over many steps. Most tests load the room with Room(add), which
 * bakes the map and then lets the test create its agents; after that they set destinations, step
 * the host and read positions. The threading tests run the same crowd twice with one setting
 * changed and demand identical results. FlowFieldBuilds and TransformEpoch serve as counters to
 * show that work was shared or left out.
 */
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Physics;

namespace Barricade.Engine.Tests.Navigation;

public class NavAgentTests
{
    // A 20 × 20 room; a wall across the middle (z = 0) from x = -10 to x = 6, leaving a gap on the right.
    private static NavMapDescription Room() =>
        new NavMapDescription(new Vector3(-10, -1, -10), new Vector3(10, 3, 10))
            .AddFloor(new Vector3(-10, -1, -10), new Vector3(10, 0, 10))
            .AddWall(new Vector3(-10, 0, -0.5f), new Vector3(6, 3, 0.5f));

    /// <summary>
    /// Gives agents a top speed of 4, which the pressed-together test relies on as its limit, and a
    /// radius of 0.4, so two agents touch at 0.8 between centres.
    /// </summary>
    private static NavAgent Agent(World w, string name, Vector3 at, float radius = 0.4f)
    {
        var o = w.CreateObject(name);
        o.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Radius = radius;
        a.Speed = 4f;
        a.Acceleration = 20f;
        return a;
    }

    /// <summary>
    /// The map is baked before the caller adds anything, so obstacles created in add come after the
    /// baked floor and wall.
    /// </summary>
    private static GameHost Room(Action<World> add) => TestScene.Load(w =>
    {
        w.Navigation().Bake(Room());
        add(w);
    });

    [Fact]
    public void Agent_walks_around_a_wall_to_a_reachable_goal_and_stops_there()
    {
        NavAgent? agent = null;
        using var host = Room(w => agent = Agent(w, "zombie", new Vector3(-5, 0, -5)));
        var goal = new Vector3(-5, 0, 5);
        agent!.SetDestination(goal);
        agent.StoppingDistance = 0.2f;
        // Records the largest x reached, as proof of which way round the wall the agent went.
        var widest = 0f;
        host.RunUntil(() =>
        {
            var p = agent.Owner.Position;
            widest = MathF.Max(widest, p.X);
            // Never closer to the wall than the agent's radius.
            var dx = MathF.Max(0f, p.X - 6f);
            // dx and dz are how far the agent is beyond the wall's end and its face. At (7, 0,
            // 0.2) that is 1 and 0, well clear. The limit of 0.39 leaves 0.01 of slack on the
            // radius of 0.4.
            var dz = MathF.Max(0f, MathF.Abs(p.Z) - 0.5f);
            Assert.True(dx * dx + dz * dz >= 0.39f * 0.39f, $"in the wall at {p}");
            // Asks for a low speed as well as a short distance, so an agent that runs through the
            // goal does not count as arrived.
            return Vector3.Distance(p, goal) < 0.3f && agent.Velocity.Length() < 0.05f;
        }, maxSteps: 1500);
        Assert.True(widest > 6f, "went through the gap on the right");
        Assert.True(agent.HasPath);
        Assert.True(agent.RemainingDistance <= 0.3f);
    }

    [Fact]
    public void Agent_faces_the_way_it_walks()
    {
        NavAgent? agent = null;
        using var host = Room(w => agent = Agent(w, "zombie", new Vector3(-8, 0, -5)));
        agent!.SetDestination(new Vector3(8, 0, -5));
        host.RunPhysicsSteps(60);
        // A dot product above 0.95 allows about 18 degrees between facing and the walking
        // direction.
        Assert.True(Vector3.Dot(agent.Owner.Forward, Vector3.UnitX) > 0.95f);
    }

    [Fact]
    public void Agent_stands_against_a_barricade_log_and_walks_on_once_it_is_gone()
    {
        NavAgent? agent = null;
        SceneObject? log = null;
        using var host = Room(w =>
        {
            agent = Agent(w, "zombie", new Vector3(8, 0, -6));
            // A log lying across the only gap (x 6 to 10, at z = 0).
            log = w.CreateObject("log0");
            log.Position = new Vector3(8, 0.5f, 0);
            // The quarter turn about Z lays the log's long Y axis along X, so its 4 units fill the
            // gap from 6 to 10.
            log.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            log.AddComponent<NavObstacle>().Size = new Vector3(0.4f, 4f, 0.4f);
        });
        var goal = new Vector3(8, 0, 6);
        agent!.SetDestination(goal);
        host.RunPhysicsSteps(300);
        var p = agent.Owner.Position;
        // The log's near face is at z = -0.2, so an agent of radius 0.4 touches it with its centre
        // at about -0.6.
        Assert.InRange(p.Z, -1.5f, -0.5f);
        Assert.True(agent.Velocity.Length() < 0.1f);
        // Being held up by a log must not lose the path, since the agent has to walk on later
        // without a new SetDestination.
        Assert.True(agent.HasPath);
        host.World.Destroy(log);
        host.RunUntil(() => Vector3.Distance(agent.Owner.Position, goal) < 0.3f, maxSteps: 600);
    }

    [Fact]
    public void Rebuilt_log_blocks_again()
    {
        NavAgent? agent = null;
        using var host = Room(w => agent = Agent(w, "zombie", new Vector3(8, 0, -6)));
        // Lets the world run a frame first, so the log is added to a map already in use.
        host.RunFrames(1);
        var log = host.World.CreateObject("log1");
        log.Position = new Vector3(8, 0.5f, 0);
        // This log is not turned, so its 4 units lie along X as given and close the same gap.
        log.AddComponent<NavObstacle>().Size = new Vector3(4f, 1f, 0.4f);
        agent!.SetDestination(new Vector3(8, 0, 6));
        host.RunPhysicsSteps(300);
        Assert.True(agent.Owner.Position.Z < -0.4f);
    }

    [Fact]
    public void Crowd_heading_for_one_goal_shares_one_flow_field_and_keeps_apart()
    {
        var agents = new List<NavAgent>();
        using var host = Room(w =>
        {
            // Six columns 1 apart and five rows only 0.3 apart. Neighbouring rows overlap at the
            // start and have to be pushed apart on the way.
            for (var i = 0; i < 30; i++)
                agents.Add(Agent(w, "zombie", new Vector3(-8 + i % 6, 0, -8 + i / 6 * 0.3f)));
        });
        var nav = host.World.Navigation();
        foreach (var a in agents)
            a.SetDestination(new Vector3(-5, 0, 5));
        host.RunPhysicsSteps(50);
        // Thirty agents with the same goal must cost one build, not thirty.
        Assert.Equal(1, nav.FlowFieldBuilds);
        host.RunPhysicsSteps(950);
        var closest = float.MaxValue;
        for (var i = 0; i < agents.Count; i++)
        {
            // Starts at i + 1 so each pair is measured once and no agent is compared with itself.
            for (var j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(agents[i].Owner.Position, agents[j].Owner.Position));
        }
        // Two radii of 0.4 apart, give or take the pushing of a crowd.
        Assert.True(closest > 0.6f, $"closest pair {closest}");
        // The crowd cannot stand on one point, so being within 4 units counts as having arrived.
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Owner.Position, new Vector3(-5, 0, 5)) < 4f, $"at {a.Owner.Position}, velocity {a.Velocity}, path {a.HasPath}"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.4f)]
    public void Agents_pressed_together_part_and_come_to_rest_beside_each_other(float apart)
    {
        // Being pushed apart is not walking: the push must not linger on as speed and fling them.
        var agents = new List<NavAgent>();
        using var host = Room(w =>
        {
            // Two columns and three rows. With apart at 0 the six agents share one point, so there
            // is no direction between them to push along. No destination is set, so movement can
            // come only from the pushing.
            for (var i = 0; i < 6; i++)
                agents.Add(Agent(w, "zombie", new Vector3(-5 + (i % 2) * apart, 0, -5 + (i / 2) * apart)));
        });
        var fastest = 0f;
        for (var s = 0; s < 150; s++)
        {
            // Steps one at a time, so a short burst of speed between two checks is not missed.
            host.RunPhysicsSteps(1);
            fastest = MathF.Max(fastest, agents.Max(a => a.Velocity.Length()));
        }
        Assert.True(fastest <= 4f + 1e-3f, $"reported {fastest} units a second, above the agents' speed");
        Assert.All(agents, a =>
        {
            Assert.True(Vector3.Distance(a.Owner.Position, new Vector3(-5, 0, -5)) < 2f, $"flung to {a.Owner.Position}");
            Assert.True(a.Velocity.Length() < 0.05f, $"still moving at {a.Velocity}");
        });
    }

    [Fact]
    public void Worker_threads_steer_a_crowd_exactly_as_one_thread_does()
    {
        // Builds a new world for each call, so the two runs share nothing but their starting
        // layout: 20 columns by 15 rows.
        Vector3[] Run(bool threads)
        {
            var agents = new List<NavAgent>();
            using var host = Room(w =>
            {
                for (var i = 0; i < 300; i++)
                    agents.Add(Agent(w, "zombie", new Vector3(-9 + i % 20 * 0.9f, 0, -9 + i / 20 * 0.5f)));
            });
            host.World.Navigation().MultiThreaded = threads;
            foreach (var a in agents)
                a.SetDestination(new Vector3(-5, 0, 5));
            host.RunPhysicsSteps(100);
            return agents.Select(a => a.Owner.Position).ToArray();
        }
        // Positions are compared exactly. Steering must therefore not depend on how agents are
        // split over threads or on which finishes first.
        Assert.Equal(Run(false), Run(true));
    }

    // Crowds whose objects threads may move at once (own roots, with bodies below them) and ones
    // they may not (under a shared parent, two agents on one object).
    [Theory]
    [InlineData("bodies")]
    [InlineData("under a parent")]
    [InlineData("two on one object")]
    public void Worker_threads_move_bodies_and_nested_objects_exactly_as_one_thread_does(string layout)
    {
        (Vector3, Quaternion, Vector3)[] Run(bool threads)
        {
            var agents = new List<NavAgent>();
            using var host = Room(w =>
            {
                var group = w.CreateObject("crowd");
                for (var i = 0; i < 300; i++)
                {
                    var a = Agent(w, "zombie", new Vector3(-9 + i % 20 * 0.9f, 0, -9 + i / 20 * 0.5f));
                    // A body: hips with a leg below, as a zombie's parts hang under its root.
                    var hips = w.CreateObject("hips");
                    // The local pose set next counts from the agent, so the hips stand 1 above it
                    // wherever it is.
                    hips.SetParent(a.Owner, keepWorldPose: false);
                    hips.LocalPosition = new Vector3(0, 1, 0);
                    var leg = w.CreateObject("leg");
                    leg.SetParent(hips, keepWorldPose: false);
                    leg.LocalPosition = new Vector3(0.2f, -0.5f, 0.1f);
                    if (layout == "under a parent")
                        a.Owner.SetParent(group);
                    // Puts a second agent on six objects, those with i = 0, 50, 100, 150, 200 and
                    // 250, so two agents want to move the same object.
                    if (layout == "two on one object" && i % 50 == 0)
                        a.Owner.AddComponent<NavAgent>().Radius = 0.3f;
                    agents.Add(a);
                }
            });
            host.World.Navigation().MultiThreaded = threads;
            // The list holds only the first agent of each object, so the second ones are fetched
            // from the owner to get a destination too.
            foreach (var a in agents.SelectMany(a => a.Owner.GetComponents<NavAgent>()))
                a.SetDestination(new Vector3(-5, 0, 5));
            host.RunPhysicsSteps(60);
            // Children[0].Children[0] is the leg. Its world position shows whether a root's
            // movement reached the parts two levels below.
            return agents.Select(a => (a.Owner.Position, a.Owner.Rotation, a.Owner.Children[0].Children[0].Position)).ToArray();
        }
        Assert.Equal(Run(false), Run(true));
    }

    [Fact]
    public void Agents_under_a_parent_walk_as_agents_of_their_own_do()
    {
        Vector3[] Run(bool underParent)
        {
            var agents = new List<NavAgent>();
            using var host = Room(w =>
            {
                var group = w.CreateObject("crowd");
                for (var i = 0; i < 40; i++)
                {
                    // Spaced 0.9 apart, just over the touching distance of 0.8, so nobody overlaps
                    // at the start.
                    var a = Agent(w, "zombie", new Vector3(-9 + i % 10 * 0.9f, 0, -9 + i / 10 * 0.9f));
                    if (underParent)
                        a.Owner.SetParent(group);
                    agents.Add(a);
                }
            });
            for (var i = 0; i < agents.Count; i++)
            {
                // Some follow the field round the wall, some walk straight to a point close by.
                var a = agents[i];
                // Ten of the forty agents get a goal 0.6 to their right and the other thirty share
                // the far one.
                a.SetDestination(i % 4 == 0 ? a.Owner.Position + new Vector3(0.6f, 0, 0) : new Vector3(-5, 0, 5));
            }
            host.RunPhysicsSteps(60);
            return agents.Select(a => a.Owner.Position).ToArray();
        }
        Assert.Equal(Run(false), Run(true));
    }

    [Fact]
    public void Crowd_keeps_apart_the_same_when_one_agent_stands_far_away()
    {
        // The far agent spreads the hash over many times more buckets than agents, which then
        // looks neighbours up differently; the crowd must not notice.
        Vector3[] Run(bool farAgent)
        {
            var agents = new List<NavAgent>();
            using var host = Room(w =>
            {
                for (var i = 0; i < 300; i++)
                    agents.Add(Agent(w, "zombie", new Vector3(-9 + i % 20 * 0.6f, 0, -9 + i / 20 * 0.4f)));
                if (farAgent)
                    Agent(w, "far", new Vector3(300, 0, 300));
            });
            foreach (var a in agents)
                a.SetDestination(new Vector3(-5, 0, 5));
            host.RunPhysicsSteps(60);
            return agents.Select(a => a.Owner.Position).ToArray();
        }
        Assert.Equal(Run(false), Run(true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Transform_epoch_moves_only_when_the_crowd_moves(bool threads)
    {
        var agents = new List<NavAgent>();
        using var host = Room(w =>
        {
            for (var i = 0; i < 300; i++)
                agents.Add(Agent(w, "zombie", new Vector3(-9 + i % 20 * 0.9f, 0, -9 + i / 20 * 0.5f)));
        });
        var nav = host.World.Navigation();
        nav.MultiThreaded = threads;
        foreach (var a in agents)
            a.SetDestination(new Vector3(-5, 0, 5));
        // Gets the crowd under way before the epoch is read.
        host.RunFrames(2);
        var before = host.World.TransformEpoch;
        // Calls Advance directly, so only navigation can change the epoch between the two
        // readings.
        nav.Advance(1f / 60f);
        Assert.NotEqual(before, host.World.TransformEpoch);
        // Disabled agents have nothing to move, so Advance must leave the epoch alone, with worker
        // threads as well as without.
        foreach (var a in agents)
            a.Enabled = false;
        before = host.World.TransformEpoch;
        nav.Advance(1f / 60f);
        Assert.Equal(before, host.World.TransformEpoch);
    }

    [Fact]
    public void Flow_field_is_rebuilt_only_when_the_goal_changes_cell()
    {
        NavAgent? agent = null;
        using var host = Room(w => agent = Agent(w, "zombie", new Vector3(-5, 0, -5)));
        var nav = host.World.Navigation();
        agent!.SetDestination(new Vector3(-5.1f, 0, 5.1f));
        host.RunFrames(2);
        agent.SetDestination(new Vector3(-5.2f, 0, 5.2f));
        host.RunFrames(2);
        // The goal moved by 0.1 on each axis and stayed in its cell, so the first field is still
        // good.
        Assert.Equal(1, nav.FlowFieldBuilds);
        agent.SetDestination(new Vector3(-7f, 0, 5.2f));
        host.RunFrames(2);
        Assert.Equal(2, nav.FlowFieldBuilds);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("stopped")]
    [InlineData("paused")]
    public void Agent_does_not_walk_while_disabled_stopped_or_paused(string how)
    {
        NavAgent? agent = null;
        using var host = Room(w => agent = Agent(w, "zombie", new Vector3(-5, 0, -5)));
        // The goal is straight ahead on open floor, so only the chosen switch can keep the agent
        // from walking.
        agent!.SetDestination(new Vector3(-5, 0, -2));
        switch (how)
        {
            case "disabled":
                agent.Enabled = false;
                break;
            case "stopped":
                agent.IsStopped = true;
                break;
            default:
                // A time scale of 0 is the paused case: frames still run but no game time passes.
                host.Time.Scale = 0;
                break;
        }
        host.RunFrames(60);
        // Compared exactly, so even a tiny drift over the 60 frames would fail.
        Assert.Equal(new Vector3(-5, 0, -5), agent.Owner.Position);
    }

    [Fact]
    public void Agent_with_its_own_position_as_destination_stands_still()
    {
        NavAgent? agent = null;
        using var host = Room(w => agent = Agent(w, "zombie", new Vector3(-5, 0, -5)));
        host.RunFrames(1);
        agent!.SetDestination(agent.Owner.Position);
        host.RunFrames(30);
        Assert.Equal(new Vector3(-5, 0, -5), agent.Owner.Position);
        // Standing on the goal already needs no route, so no field may be built for it.
        Assert.Equal(0, host.World.Navigation().FlowFieldBuilds);
    }

    [Fact]
    public void Map_baked_from_colliders_has_floor_walls_and_leaves_obstacles_out()
    {
        using var host = TestScene.Load(w =>
        {
            var floor = w.CreateObject("floor");
            floor.Position = new Vector3(0, -0.5f, 0);
            // With its centre at -0.5 and a height of 1, the floor's top is at y = 0, the height
            // expected of cell centres below.
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var wall = w.CreateObject("wall");
            wall.Position = new Vector3(0, 1.5f, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20, 3, 1);
            var log = w.CreateObject("log");
            log.Position = new Vector3(0, 0.5f, 5);
            log.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 0.4f);
            // The log has a collider like the wall, but this component makes it an obstacle that
            // can go away and not part of the baked walls.
            log.AddComponent<NavObstacle>().Size = new Vector3(4, 1, 0.4f);
            var crate = w.CreateObject("crate");
            crate.Position = new Vector3(5, 0.5f, -5);
            crate.AddComponent<BoxCollider>();
            // The rigidbody is what sets the crate apart from the wall, and the ground under it
            // must stay walkable.
            crate.AddComponent<Rigidbody>();
        });
        var nav = host.World.Navigation();
        var grid = nav.BakeFromPhysics(new NavBakeSettings(new Vector3(-10, -2, -10), new Vector3(10, 5, 10)));
        // The 20 by 20 area gives 40 cells each way, so a cell is 0.5 wide.
        Assert.Equal((40, 40), (grid.Width, grid.Depth));
        Assert.True(grid.IsOpen(grid.CellAt(new Vector3(3, 0, 3))));
        Assert.Equal(0f, grid.CellCenter(grid.CellAt(new Vector3(3, 0, 3))).Y, 3);
        // The wall covers z from -0.5 to 0.5, so a point at 0.2 lies inside it.
        Assert.False(grid.IsWalkable(grid.CellAt(new Vector3(3, 0, 0.2f))));
        // The log's cells are walkable ground, shut only while the log stands.
        var logCell = grid.CellAt(new Vector3(0, 0, 5.1f));
        Assert.True(grid.IsWalkable(logCell));
        Assert.True(grid.IsObstructed(logCell));
        Assert.True(grid.IsWalkable(grid.CellAt(new Vector3(5, 0, -5))));
        host.World.Destroy(host.World.Find("log"));
        host.RunFrames(2);
        // The same grid object opens the cell again after the log is destroyed, without another
        // bake.
        Assert.True(grid.IsOpen(logCell));
    }
}
