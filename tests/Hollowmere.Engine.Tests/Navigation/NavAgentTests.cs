/*
 * Runs NavAgent over a small height field in a headless world and checks paths, arrival, blocked
 * goals and changes to the surface at run time. The constructor lays the ground, a test adds its
 * obstacles, BuildSurface turns both into a grid, and an agent then gets a destination and is
 * stepped. Obstacles changed after the build count only once RebuildArea has covered their bounds.
 * Arrived is the shared test for a finished walk, and one test leaves the grid out to cover
 * walking without it.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Tests.Physics;

namespace Hollowmere.Engine.Tests.Navigation;

/// <summary>
/// A 40 × 40 patch of land (x, z in −20…20) with sea beyond z = 12, and whatever obstacles a
/// test adds before <see cref="BuildSurface"/>.
/// </summary>
public sealed class NavAgentTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public NavAgentTests()
    {
        // 41 samples spaced 1 apart span 40 units, from -20 to 20.
        const int n = 41;
        var heights = new float[n * n];
        // Row z stands for world z - 20, so row 32 (z = 12) is the last at height 0 and row 33 is
        // already at -2. The walkable limit of -0.5 falls between them, which puts the shore just
        // past z = 12.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                heights[z * n + x] = z - 20 > 12 ? -2f : 0f;
        _runner.World.Physics.Ground = new HeightFieldGround(-20f, -20f, 1f, n, n, heights) { WalkableAbove = -0.5f };
    }

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Call it after placing the obstacles. The area divides into 80 × 80 cells, and the agent
    /// radius keeps paths clear of walls.
    /// </summary>
    private NavGrid BuildSurface() => _runner.World.Navigation.Build(new NavGridSettings
    {
        MinX = -20f, MinZ = -20f, SizeX = 40f, SizeZ = 40f, CellSize = 0.5f, AgentRadius = 0.4f,
    });

    /// <summary>
    /// The name matters: the settings test looks for 'sheep' in an error message.
    /// </summary>
    private static NavAgent Agent(Vector3 at, float stoppingDistance = 0.5f)
    {
        var go = new GameObject("sheep");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>
    /// A pending path has an infinite remaining distance and a partial one can end close to its
    /// last corner, so both are ruled out before distances are compared. With a stopping distance
    /// of 0 the remaining distance has to reach exactly 0.
    /// </summary>
    private static bool Arrived(NavAgent a) =>
        !a.PathPending && float.IsFinite(a.RemainingDistance) && a.PathStatus == NavPathStatus.Complete && a.RemainingDistance <= a.StoppingDistance;

    [Fact]
    public void Walks_round_an_obstacle_and_stops_within_its_stopping_distance()
    {
        Scenes.Box("wall", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 1f));
        BuildSurface();
        var agent = Agent(new Vector3(0f, 0f, -5f));
        var goal = new Vector3(1f, 0f, 5f);
        agent.SetDestination(goal);
        // The path is not worked out inside SetDestination, so until the world steps the agent
        // reports it as pending.
        Assert.True(agent.PathPending);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));

        bool touchedWall = false;
        bool arrived = _runner.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // The wall reaches 5 along x and 0.5 along z from the origin. The margin of 0.3 is a
            // little under the agent radius of 0.4, which leaves some slack for a path that hugs
            // the corner.
            touchedWall |= MathF.Abs(p.X) < 5.3f && MathF.Abs(p.Z) < 0.8f;
            return Arrived(agent);
        }, 60 * 20);

        Assert.True(arrived);
        Assert.False(touchedWall);
        Assert.True(agent.Path.CornerCount >= 3, "the path turns round the wall's end");
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0.3f, 0.5f);
        _runner.Step(30);
        // It brakes to a stop without passing into the stopping distance by more than its braking.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0.25f, 0.5f);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]   // inside the rock's footprint
    [InlineData(3f, 0f, 13.5f)] // a little way into the sea
    public void A_destination_just_off_the_surface_is_reached_with_a_complete_path(float x, float y, float z)
    {
        Scenes.Sphere("rock", Vector3.Zero, 1.2f);
        BuildSurface();
        var agent = Agent(new Vector3(-8f, 0f, -8f));
        agent.SetDestination(new Vector3(x, y, z));
        Assert.True(_runner.RunUntil(() => Arrived(agent), 60 * 20));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The limit covers both the shift of the goal to the nearest land and the stopping
        // distance. For the sea case that is roughly 1.3 + 0.5, well under 2.5.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(x, 0f, z)) < 2.5f);
    }

    [Fact]
    public void An_unreachable_destination_ends_partial_near_the_edge_without_hanging()
    {
        BuildSurface();
        var agent = Agent(new Vector3(0f, 0f, 0f));
        agent.SetDestination(new Vector3(2f, 0f, 19f)); // seven units out to sea
        _runner.Step(1);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // Six seconds at speed 4 would cover 24 units, about twice the way to the shore, so the
        // agent has had time to come to rest.
        _runner.Run(6f);
        var p = agent.Transform.Position;
        Assert.InRange(p.Z, 11.5f, 12.5f);  // at the shore
        // Precision 0 rounds to whole units, so an x within about half a unit of 2 passes.
        Assert.Equal(2f, p.X, 0);
        Assert.False(Arrived(agent));       // partial never counts as arrived
        Assert.True(float.IsFinite(agent.RemainingDistance));
    }

    [Fact]
    public void A_region_opened_at_run_time_joins_the_surface()
    {
        // A pen closed on four sides; its gate is a rock that the game later removes.
        Scenes.Box("north", new Vector3(0f, 1f, 4f), new Vector3(8f, 2f, 1f));
        Scenes.Box("south", new Vector3(0f, 1f, -4f), new Vector3(8f, 2f, 1f));
        Scenes.Box("west", new Vector3(-4f, 1f, 0f), new Vector3(1f, 2f, 8f));
        var gate = Scenes.Box("gate", new Vector3(4f, 1f, 0f), new Vector3(1f, 2f, 8f));
        var grid = BuildSurface();
        var agent = Agent(new Vector3(10f, 0f, 0f));
        agent.SetDestination(Vector3.Zero);
        _runner.Step(1);
        // The agent starts outside the pen at x = 10 and the goal is at its centre, so the closed
        // gate leaves only a partial path.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);

        // The gate has to be off before the rebuild, which reads the obstacles as they stand. The
        // destination is then set again to replace the partial path with one through the opening.
        gate.GameObject.SetActive(false);
        grid.RebuildArea(gate.BoundsMin, gate.BoundsMax);
        agent.SetDestination(Vector3.Zero);
        Assert.True(_runner.RunUntil(() => Arrived(agent), 60 * 10));
    }

    [Fact]
    public void A_walkable_deck_over_the_sea_carries_a_path()
    {
        // Land for z ≤ 12; the deck reaches from the shore to z = 19 over the water.
        var deck = Scenes.Box("bridge", new Vector3(0f, -0.1f, 15.5f), new Vector3(3f, 0.2f, 8f));
        deck.Walkable = true;
        // Disabled before the build, so the first grid has only sea here and the path comes out
        // partial.
        deck.Enabled = false;
        var grid = BuildSurface();
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, 18.5f));
        _runner.Step(1);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);

        deck.Enabled = true; // the bridge's level-up opens its deck
        grid.RebuildArea(deck.BoundsMin, deck.BoundsMax);
        agent.SetDestination(new Vector3(0f, 0f, 18.5f));
        Assert.True(_runner.RunUntil(() => Arrived(agent), 60 * 10));
        Assert.Equal(0f, agent.Transform.Position.Y, 2); // walking on the deck's top
    }

    [Fact]
    public void Stop_warp_move_and_re_enable()
    {
        var grid = BuildSurface();
        var agent = Agent(Vector3.Zero, stoppingDistance: 0f);
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        // Half a second at speed 4 covers at most 2 of the 10 units, so the agent is still under
        // way when it is stopped.
        _runner.Run(0.5f);
        agent.IsStopped = true;
        // Taken right after the stop and before any step, so the equality below allows no braking
        // distance.
        var held = agent.Transform.Position;
        _runner.Run(0.5f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Disabling and enabling clears the stop and the path, as after being carried.
        agent.Enabled = false;
        agent.Enabled = true;
        Assert.False(agent.IsStopped);
        Assert.False(agent.HasPath);

        // z = 13.2 is about a unit from land and is accepted, while 19.5, some seven units out, is
        // too far to be moved ashore.
        Assert.True(agent.Warp(new Vector3(5f, 3f, 13.2f))); // off the shore: put on the nearest land
        Assert.True(grid.IsWalkable(agent.Transform.Position));
        Assert.False(agent.Warp(new Vector3(0f, 0f, 19.5f))); // far out at sea: refused
        agent.Move(new Vector3(0f, 0f, 5f));                  // pushed towards the sea, kept on land
        Assert.True(grid.IsWalkable(agent.Transform.Position));

        agent.GameObject.SetActive(false);
        // An inactive agent turns the request down by returning false and does not throw.
        Assert.False(agent.SetDestination(Vector3.Zero));
    }

    [Fact]
    public void Without_a_surface_an_agent_walks_straight_over_the_ground()
    {
        // BuildSurface is left out on purpose. Arrived still asks for a complete path, so the
        // straight walk has to report one, and the zero stopping distance brings the agent right
        // onto the goal.
        var agent = Agent(Vector3.Zero, stoppingDistance: 0f);
        agent.SetDestination(new Vector3(0f, 0f, 4f));
        Assert.True(_runner.RunUntil(() => Arrived(agent), 60 * 5));
        Assert.Equal(4f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void Bad_settings_name_the_problem()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => _runner.World.Navigation.Build(new NavGridSettings { CellSize = 0f }));
        Assert.Contains("cell size", ex.Message);
        // The helper first sets a valid speed of 4, so the exception comes from the -1 and names
        // the agent's game object.
        ex = Assert.Throws<ArgumentOutOfRangeException>(() => Agent(Vector3.Zero).Speed = -1f);
        Assert.Contains("'sheep'", ex.Message);
    }
}
